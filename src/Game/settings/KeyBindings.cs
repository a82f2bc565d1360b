using OrbitRally.Engine.Input;

namespace OrbitRally.Game.Settings;

/// <summary>What a player can bind keys to.</summary>
public enum GameAction
{
    SteerLeft,
    SteerRight,
    Pause,
    Back,
    Screenshot,
    Fullscreen,
    Count,
}

/// <summary>
/// The keyboard keys of each action, a primary and a secondary, today's keys by default. A key
/// belongs to one action at most: binding it where it is already used swaps the two places, so a
/// key never does two things at once and none is lost. The keys that work the menus (Enter,
/// Space, Escape, Tab, the arrows) never go to an action that acts on every screen (screenshot,
/// fullscreen): each press there would do both. <see cref="FrameRateKey"/> is fixed and goes to no
/// action. The gamepad's buttons are fixed (see <see cref="PadGlyph"/>).
/// </summary>
public sealed class KeyBindings
{
    public const int Slots = 2;

    /// <summary>Shows and hides the frame rate on every screen, whatever the bindings.</summary>
    public const Key FrameRateKey = Key.F3;

    /// <summary>How far the stick must lean before it steers.</summary>
    public const float StickThreshold = 0.5f;

    private static readonly Key?[,] Defaults =
    {
        { Key.Left, Key.A },
        { Key.Right, Key.D },
        { Key.P, null },
        { Key.Escape, null },
        { Key.F12, null },
        { Key.F11, null },
    };

    private readonly Key?[,] keys = (Key?[,])Defaults.Clone();

    // The hints made for the bindings of hintsVersion.
    private readonly string?[] hints = new string?[(int)GameAction.Count];
    private int hintsVersion = -1;

    /// <summary>Raised after any binding changed.</summary>
    public event Action? Changed;

    /// <summary>Counts the changes, so a hint can see one without listening for it.</summary>
    public int Version { get; private set; }

    public Key? Get(GameAction action, int slot) => keys[(int)action, slot];

    public static Key? DefaultOf(GameAction action, int slot) => Defaults[(int)action, slot];

    /// <summary>
    /// Binds <paramref name="key"/> to one slot of an action. When the key was bound elsewhere,
    /// that place takes this slot's old key; the one-line notice that says so is returned
    /// (null when nothing moved).
    /// </summary>
    public string? Bind(GameAction action, int slot, Key key)
    {
        var old = keys[(int)action, slot];
        if (old == key)
        {
            return null;
        }

        if (key == FrameRateKey)
        {
            return $"{KeyName(key)} shows the frame rate, so it can't be {ActionName(action)}.";
        }

        if (Clashes(action, key))
        {
            return $"{KeyName(key)} works the menus, so it can't be {ActionName(action)}.";
        }

        string? notice = null;
        if (Find(key) is var (otherAction, otherSlot))
        {
            if (old is { } back && Clashes(otherAction, back))
            {
                return $"{KeyName(key)} stays with {ActionName(otherAction)}: {KeyName(back)} works the menus, so it can't be {ActionName(otherAction)}.";
            }

            keys[(int)otherAction, otherSlot] = old;
            notice = old is { } given
                ? $"{KeyName(key)} moved from {ActionName(otherAction)}, which now has {KeyName(given)}."
                : $"{KeyName(key)} moved from {ActionName(otherAction)}.";
        }

        keys[(int)action, slot] = key;
        Version++;
        Changed?.Invoke();
        return notice;
    }

    /// <summary>Every action back to its default keys.</summary>
    public void Reset()
    {
        if (SameAs(Defaults))
        {
            return;
        }

        Array.Copy(Defaults, keys, Defaults.Length);
        Version++;
        Changed?.Invoke();
    }

    /// <summary>
    /// Takes the keys a settings file gives for some actions. An action whose two keys are the
    /// same, that uses a key an earlier action already has, the frame rate's key, or that gives an
    /// action on every screen a key of the menus, is refused; refused and missing
    /// actions get their default keys, less any a given action already took. Returns the refused.
    /// </summary>
    public List<GameAction> Replace(IReadOnlyDictionary<GameAction, (Key? Primary, Key? Secondary)> given)
    {
        var refused = new List<GameAction>();
        var placed = new bool[(int)GameAction.Count];
        Clear();
        for (var action = (GameAction)0; action < GameAction.Count; action++)
        {
            if (!given.TryGetValue(action, out var pair))
            {
                continue;
            }

            if ((pair.Primary is not null && pair.Primary == pair.Secondary) || Taken(pair.Primary) || Taken(pair.Secondary)
                || Refused(action, pair.Primary) || Refused(action, pair.Secondary))
            {
                refused.Add(action);
                continue;
            }

            keys[(int)action, 0] = pair.Primary;
            keys[(int)action, 1] = pair.Secondary;
            placed[(int)action] = true;
        }

        for (var a = 0; a < (int)GameAction.Count; a++)
        {
            for (var s = 0; s < Slots && !placed[a]; s++)
            {
                keys[a, s] = Taken(Defaults[a, s]) ? null : Defaults[a, s];
            }
        }

        Version++;
        Changed?.Invoke();
        return refused;
    }

    /// <summary>Hands the back keys to the engine, which gives a back press to the top open panel first.</summary>
    public void ApplyBackKeys(InputState input) => input.SetBackKeys(keys[(int)GameAction.Back, 0], keys[(int)GameAction.Back, 1]);

    /// <summary>Whether any key of the action (or its fixed pad input) is held.</summary>
    public bool IsDown(InputState input, GameAction action) =>
        IsDown(input, keys[(int)action, 0]) || IsDown(input, keys[(int)action, 1]) || PadHeld(input, action);

    /// <summary>Whether any key of the action (or its fixed pad button) went down this frame.</summary>
    public bool WasPressed(InputState input, GameAction action) =>
        WasPressed(input, keys[(int)action, 0]) || WasPressed(input, keys[(int)action, 1]) || (PadButtonOf(action) is { } b && input.WasPressed(b));

    /// <summary>The pad's fixed input for an action, as the pad shows it.</summary>
    public static string PadGlyph(GameAction action) => action switch
    {
        GameAction.SteerLeft => "Stick ◀",
        GameAction.SteerRight => "Stick ▶",
        GameAction.Pause => "Start",
        GameAction.Back => "B",
        _ => "",
    };

    public static string ActionName(GameAction action) => action switch
    {
        GameAction.SteerLeft => "Steer left",
        GameAction.SteerRight => "Steer right",
        GameAction.Pause => "Pause",
        GameAction.Back => "Back",
        GameAction.Screenshot => "Screenshot",
        GameAction.Fullscreen => "Fullscreen",
        _ => action.ToString(),
    };

    /// <summary>A key as its keycap reads.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Escape => "Esc",
        Key.LeftShift => "Shift",
        Key.LeftControl => "Ctrl",
        Key.LeftAlt => "Alt",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Backspace => "Bksp",
        Key.Insert => "Ins",
        Key.Delete => "Del",
        >= Key.Zero and <= Key.Nine => ((char)('0' + (key - Key.Zero))).ToString(),
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        _ => key.ToString(),
    };

    /// <summary>The action's keys as a hint reads them: "←/A", "P", or "" when it has none.</summary>
    public string KeyHint(GameAction action)
    {
        // Every run's HUD shows its hints anew: each is made once for the bindings as they stand.
        if (hintsVersion != Version)
        {
            Array.Clear(hints);
            hintsVersion = Version;
        }

        return hints[(int)action] ??= MakeHint(action);
    }

    private string MakeHint(GameAction action)
    {
        var first = keys[(int)action, 0];
        var second = keys[(int)action, 1];
        return (first, second) switch
        {
            ({ } a, { } b) => KeyName(a) + "/" + KeyName(b),
            ({ } a, null) => KeyName(a),
            (null, { } b) => KeyName(b),
            _ => "",
        };
    }

    private static bool PadHeld(InputState input, GameAction action) => action switch
    {
        GameAction.SteerLeft => input.IsDown(PadButton.DpadLeft) || input.PadHorizontal < -StickThreshold,
        GameAction.SteerRight => input.IsDown(PadButton.DpadRight) || input.PadHorizontal > StickThreshold,
        _ => PadButtonOf(action) is { } b && input.IsDown(b),
    };

    private static PadButton? PadButtonOf(GameAction action) => action switch
    {
        GameAction.Pause => PadButton.Start,
        GameAction.Back => PadButton.East,
        _ => null,
    };

    /// <summary>Whether the menus use the key themselves (to move the focus, press, or go back).</summary>
    public static bool WorksTheMenus(Key key) => key is Key.Enter or Key.Space or Key.Escape or Key.Tab or Key.Up or Key.Down or Key.Left or Key.Right;

    // Screenshot and fullscreen act on every screen, menus included.
    private static bool Clashes(GameAction action, Key key) => action is GameAction.Screenshot or GameAction.Fullscreen && WorksTheMenus(key);

    private static bool Refused(GameAction action, Key? key) => key is { } k && (k == FrameRateKey || Clashes(action, k));

    private static bool IsDown(InputState input, Key? key) => key is { } k && input.IsDown(k);

    private static bool WasPressed(InputState input, Key? key) => key is { } k && input.WasPressed(k);

    private (GameAction, int)? Find(Key key)
    {
        for (var a = 0; a < (int)GameAction.Count; a++)
        {
            for (var s = 0; s < Slots; s++)
            {
                if (keys[a, s] == key)
                {
                    return ((GameAction)a, s);
                }
            }
        }

        return null;
    }

    private bool Taken(Key? key) => key is { } k && Find(k) is not null;

    private void Clear()
    {
        for (var a = 0; a < (int)GameAction.Count; a++)
        {
            for (var s = 0; s < Slots; s++)
            {
                keys[a, s] = null;
            }
        }
    }

    private bool SameAs(Key?[,] other)
    {
        for (var a = 0; a < (int)GameAction.Count; a++)
        {
            for (var s = 0; s < Slots; s++)
            {
                if (keys[a, s] != other[a, s])
                {
                    return false;
                }
            }
        }

        return true;
    }
}
