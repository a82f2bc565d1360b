using OrbitRally.Engine.Core;
using OrbitRally.Game.Audio;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Gameplay;

/// <summary>
/// The scene singletons the run reaches by type at the moment it needs them. A missing one is
/// a scene error: it is reported and the caller carries on with the rest of its rule, so a
/// missing chest or sound can never leave a run half over.
/// </summary>
internal static class SceneServices
{
    public static void Play(Component caller, string sound) => Use(caller, sound, play: true);

    public static void Stop(Component caller, string sound) => Use(caller, sound, play: false);

    /// <summary>Runs a piece of someone else's rule so that its failure cannot cut the caller's rule short.</summary>
    public static void Guarded(Component caller, string what, Action step)
    {
        try
        {
            step();
        }
        catch (Exception ex)
        {
            caller.Runtime.Log.Warning($"{what} failed ({ex.GetType().Name}: {ex.Message}); {caller.GetType().Name} carries on.");
        }
    }

    private static void Use(Component caller, string sound, bool play)
    {
        if (caller.Runtime.FindFirst<audioManager>() is not { } registry)
        {
            caller.Runtime.Log.Warning($"No sound registry in the scene; \"{sound}\" not {(play ? "played" : "stopped")}.");
            return;
        }

        try
        {
            if (play)
            {
                registry.play(sound);
            }
            else
            {
                registry.stop(sound);
            }
        }
        catch (Exception ex)
        {
            caller.Runtime.Log.Warning($"Sound \"{sound}\" failed ({ex.GetType().Name}: {ex.Message}).");
        }
    }

    /// <summary>Adds diamonds to the saved balance and stores the record at once.</summary>
    public static void AddDiamonds(Component caller, int amount)
    {
        if (SaveManager.Instance is not { } manager)
        {
            caller.Runtime.Log.Warning($"No save manager; {amount} diamonds could not be added.");
            return;
        }

        // At the top the balance stays there: a wrapped sum would turn the richest player's diamonds into a debt.
        manager.state.Diamonds = (int)Math.Clamp((long)manager.state.Diamonds + amount, int.MinValue, int.MaxValue);
        manager.Save();
    }
}
