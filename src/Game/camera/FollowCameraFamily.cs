/*
 * Gives each garage car a camera type of its own, so that an activator can name exactly one of
 * them as its type argument. The chase runs in the inherited OnFrame, which asks the Car property,
 * and so the field behind it, whether the car is alive. That field only decides whether the camera
 * moves; where it moves comes from the inherited target, which has to be set as well.
 */
using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Cameras;

// One follow camera per garage car, in garage order: the chase is the base's; each class only names the field that holds its car.

public sealed class SmoothFollow : FollowCamera
{
    /// <summary>
    /// Can be filled or replaced at run time, because OnFrame reads it afresh through Car and keeps
    /// no copy.
    /// </summary>
    public SceneObject? car1;

    public override SceneObject? Car { get => car1; set => car1 = value; }
}

public sealed class cameracar2 : FollowCamera
{
    public SceneObject? car2;

    public override SceneObject? Car { get => car2; set => car2 = value; }
}

public sealed class cameracar3 : FollowCamera
{
    public SceneObject? car3;

    public override SceneObject? Car { get => car3; set => car3 = value; }
}

public sealed class cameracar4 : FollowCamera
{
    public SceneObject? car4;

    public override SceneObject? Car { get => car4; set => car4 = value; }
}

public sealed class cameracar5 : FollowCamera
{
    public SceneObject? car5;

    public override SceneObject? Car { get => car5; set => car5 = value; }
}

public sealed class cameracar6 : FollowCamera
{
    public SceneObject? car6;

    public override SceneObject? Car { get => car6; set => car6 = value; }
}

public sealed class cameracar7 : FollowCamera
{
    public SceneObject? car7;

    public override SceneObject? Car { get => car7; set => car7 = value; }
}

public sealed class cameracar9 : FollowCamera
{
    public SceneObject? car9;

    public override SceneObject? Car { get => car9; set => car9 = value; }
}

public sealed class cameracar10 : FollowCamera
{
    public SceneObject? car10;

    public override SceneObject? Car { get => car10; set => car10 = value; }
}

public sealed class cameracar11 : FollowCamera
{
    public SceneObject? car11;

    public override SceneObject? Car { get => car11; set => car11 = value; }
}

public sealed class cameracar12 : FollowCamera
{
    public SceneObject? car12;

    public override SceneObject? Car { get => car12; set => car12 = value; }
}

/// <summary>
/// car13Cam names this type as its type argument, so a rename has to reach both.
/// </summary>
public sealed class cameracr13 : FollowCamera
{
    public SceneObject? car13;

    public override SceneObject? Car { get => car13; set => car13 = value; }
}

public sealed class cameracar14 : FollowCamera
{
    public SceneObject? car14;

    public override SceneObject? Car { get => car14; set => car14 = value; }
}

public sealed class cameracar15 : FollowCamera
{
    public SceneObject? car15;

    public override SceneObject? Car { get => car15; set => car15 = value; }
}

public sealed class cameracar16 : FollowCamera
{
    /// <summary>
    /// Putting another car here without changing target leaves the camera trailing the old
    /// placement, because position and up axis are taken from target alone.
    /// </summary>
    public SceneObject? car16;

    public override SceneObject? Car { get => car16; set => car16 = value; }
}
