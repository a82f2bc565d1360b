/*
 * Ties each garage car's activator to the one follow camera type it can switch on. The inherited
 * OnSetUp reads the Camera property, which passes straight through to the class's public field,
 * and enables the camera it finds there. The field therefore has to be filled before set-up runs:
 * while it is null nothing is enabled, and assigning it later does not switch the camera on by
 * itself.
 */
namespace OrbitRally.Game.Cameras;

// One activator per follow camera, in garage order: each class only names the field that holds its camera.

public sealed class car1Cam : CameraActivator<SmoothFollow>
{
    /// <summary>
    /// The same storage as Camera below, so a value set through either one is seen through the
    /// other.
    /// </summary>
    public SmoothFollow? cartoonCar;

    public override SmoothFollow? Camera { get => cartoonCar; set => cartoonCar = value; }
}

public sealed class car2Cam : CameraActivator<cameracar2>
{
    public cameracar2? Van;

    public override cameracar2? Camera { get => Van; set => Van = value; }
}

public sealed class car3Cam : CameraActivator<cameracar3>
{
    public cameracar3? greenToon;

    public override cameracar3? Camera { get => greenToon; set => greenToon = value; }
}

public sealed class car4Cam : CameraActivator<cameracar4>
{
    public cameracar4? skodaRed;

    public override cameracar4? Camera { get => skodaRed; set => skodaRed = value; }
}

public sealed class car5Cam : CameraActivator<cameracar5>
{
    public cameracar5? blueCar;

    public override cameracar5? Camera { get => blueCar; set => blueCar = value; }
}

public sealed class car6Cam : CameraActivator<cameracar6>
{
    public cameracar6? steinMamba;

    public override cameracar6? Camera { get => steinMamba; set => steinMamba = value; }
}

public sealed class car7Cam : CameraActivator<cameracar7>
{
    public cameracar7? blueStripCar;

    public override cameracar7? Camera { get => blueStripCar; set => blueStripCar = value; }
}

/// <summary>
/// The numbers step from 7 to 9 here, so the number in a class name is not its place in the order:
/// car9Cam is the eighth entry.
/// </summary>
public sealed class car9Cam : CameraActivator<cameracar9>
{
    public cameracar9? skoda;

    public override cameracar9? Camera { get => skoda; set => skoda = value; }
}

public sealed class car10Cam : CameraActivator<cameracar10>
{
    public cameracar10? RedFerrari;

    public override cameracar10? Camera { get => RedFerrari; set => RedFerrari = value; }
}

public sealed class car11Cam : CameraActivator<cameracar11>
{
    public cameracar11? racingCarGreen;

    public override cameracar11? Camera { get => racingCarGreen; set => racingCarGreen = value; }
}

public sealed class car12Cam : CameraActivator<cameracar12>
{
    public cameracar12? RacingCar;

    public override cameracar12? Camera { get => RacingCar; set => RacingCar = value; }
}

/// <summary>
/// The camera type is spelt cameracr13, unlike its neighbours, so a name built from their pattern
/// does not find it.
/// </summary>
public sealed class car13Cam : CameraActivator<cameracr13>
{
    public cameracr13? porche;

    public override cameracr13? Camera { get => porche; set => porche = value; }
}

public sealed class car14Cam : CameraActivator<cameracar14>
{
    public cameracar14? policeCar;

    public override cameracar14? Camera { get => policeCar; set => policeCar = value; }
}

public sealed class car15Cam : CameraActivator<cameracar15>
{
    public cameracar15? lambo;

    public override cameracar15? Camera { get => lambo; set => lambo = value; }
}

public sealed class car16Cam : CameraActivator<cameracar16>
{
    /// <summary>
    /// Left null, no camera is touched; OnSetUp only ever sets Enabled to true, so it cannot switch
    /// one off either.
    /// </summary>
    public cameracar16? Tank;

    public override cameracar16? Camera { get => Tank; set => Tank = value; }
}
