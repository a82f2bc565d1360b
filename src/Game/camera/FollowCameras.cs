using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Cameras;

/// <summary>Which follow camera and activator belong to the car at each garage position.</summary>
public static class FollowCameras
{
    // The camera pair of each garage position, in garage order.
    private static readonly Func<SceneObject, SceneObject, FollowCamera>[] ByPosition =
    [
        Add<SmoothFollow, car1Cam>, Add<cameracar2, car2Cam>, Add<cameracar3, car3Cam>, Add<cameracar4, car4Cam>, Add<cameracar5, car5Cam>,
        Add<cameracar6, car6Cam>, Add<cameracar7, car7Cam>, Add<cameracar9, car9Cam>, Add<cameracar10, car10Cam>, Add<cameracar11, car11Cam>,
        Add<cameracar12, car12Cam>, Add<cameracr13, car13Cam>, Add<cameracar14, car14Cam>, Add<cameracar15, car15Cam>, Add<cameracar16, car16Cam>,
    ];

    /// <summary>How many cars, and so how many camera pairs, the garage has.</summary>
    public static int Count => ByPosition.Length;

    /// <summary>
    /// Adds to <paramref name="cameraObject"/> the follow camera of the car at
    /// <paramref name="garagePosition"/> (0 to 14), trailing <paramref name="car"/>, and the
    /// activator that switches it on. The camera starts off; its activator enables it at set-up.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The position names no garage car.</exception>
    public static FollowCamera AddForCar(SceneObject cameraObject, int garagePosition, SceneObject car) =>
        (uint)garagePosition < (uint)ByPosition.Length
            ? ByPosition[garagePosition](cameraObject, car)
            : throw new ArgumentOutOfRangeException(nameof(garagePosition), garagePosition, "The garage has cars at positions 0 to 14.");

    private static FollowCamera Add<TCamera, TActivator>(SceneObject cameraObject, SceneObject car)
        where TCamera : FollowCamera, new()
        where TActivator : CameraActivator<TCamera>, new()
    {
        var camera = cameraObject.AddComponent<TCamera>();
        camera.Car = car;
        camera.target = car.Transform;
        camera.Enabled = false;
        cameraObject.AddComponent<TActivator>().Camera = camera;
        return camera;
    }
}
