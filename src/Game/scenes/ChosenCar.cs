using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Game.Cameras;
using OrbitRally.Game.Content;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Scenes;

/// <summary>The car the player made current in the garage, as the planet scenes build it.</summary>
internal static class ChosenCar
{
    /// <summary>
    /// The stored garage position. A value outside the garage's list (a damaged or hand-edited
    /// store) falls back to the first car with a warning; the store itself is left as it is.
    /// </summary>
    public static int Position(GameRuntime runtime)
    {
        var stored = runtime.Preferences.GetInt(PreferenceKeys.CharacterSelected);
        if (stored >= 0 && stored < FollowCameras.Count)
        {
            return stored;
        }

        runtime.Log.Warning($"The stored car {stored} is not one of the garage's {FollowCameras.Count}; driving the first car.");
        return 0;
    }

    /// <summary>The garage's model of the car, its wheels set down on the ground under the car's collision box.</summary>
    public static SceneObject Model(Scene scene, int position)
    {
        var holder = scene.CreateObject("CarModel");
        var model = holder.CreateChild(CarModels.Name(position));
        model.Transform.LocalPosition = new Vector3(0f, -CarBuilder.ColliderSize.Y / 2f, 0f);
        CarModels.Build(position).AttachTo(model);
        return holder;
    }
}
