using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Cameras;

/// <summary>Which follow camera and activator belong to the car at each garage position.</summary>
public static class FollowCameras
{
    /// <summary>How many cars, and so how many camera pairs, the garage has.</summary>
    public const int Count = 15;

    /// <summary>
    /// Adds to <paramref name="cameraObject"/> the follow camera of the car at
    /// <paramref name="garagePosition"/> (0 to 14), trailing <paramref name="car"/>, and the
    /// activator that switches it on. The camera starts off; its activator enables it at set-up.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The position names no garage car.</exception>
    public static FollowCamera AddForCar(SceneObject cameraObject, int garagePosition, SceneObject car) =>
        garagePosition switch
        {
            0 => Add<SmoothFollow, car1Cam>(cameraObject, car),
            1 => Add<cameracar2, car2Cam>(cameraObject, car),
            2 => Add<cameracar3, car3Cam>(cameraObject, car),
            3 => Add<cameracar4, car4Cam>(cameraObject, car),
            4 => Add<cameracar5, car5Cam>(cameraObject, car),
            5 => Add<cameracar6, car6Cam>(cameraObject, car),
            6 => Add<cameracar7, car7Cam>(cameraObject, car),
            7 => Add<cameracar9, car9Cam>(cameraObject, car),
            8 => Add<cameracar10, car10Cam>(cameraObject, car),
            9 => Add<cameracar11, car11Cam>(cameraObject, car),
            10 => Add<cameracar12, car12Cam>(cameraObject, car),
            11 => Add<cameracr13, car13Cam>(cameraObject, car),
            12 => Add<cameracar14, car14Cam>(cameraObject, car),
            13 => Add<cameracar15, car15Cam>(cameraObject, car),
            14 => Add<cameracar16, car16Cam>(cameraObject, car),
            _ => throw new ArgumentOutOfRangeException(nameof(garagePosition), garagePosition, "The garage has cars at positions 0 to 14."),
        };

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
