using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Settings;

/// <summary>How the window smooths jagged edges.</summary>
public enum AntiAliasing
{
    /// <summary>4× multisampling on a graphics card, none on a software renderer.</summary>
    Auto,

    /// <summary>4× multisampling: the smoothest edges, costly without a graphics card.</summary>
    Msaa4x,

    /// <summary>A light filter over the finished picture that softens stair-stepped edges.</summary>
    EdgeFilter,

    Off,
}

/// <summary>
/// The player's own choices for this machine: how loud the music and the effects play, the
/// window, whether the frame rate shows, the size of the UI, the keys and whether the view may shake. Every change is clamped to what the game can use,
/// raises <see cref="Changed"/> (the host applies it) and is written to the player's file.
/// </summary>
public sealed class PlayerSettings
{
    public const float DefaultMusicVolume = 0.8f;
    public const float DefaultEffectsVolume = 1f;
    public const int DefaultWindowWidth = 1280;
    public const int DefaultWindowHeight = 720;

    /// <summary>The window sizes the settings panel offers, smallest first.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(960, 540), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    private float musicVolume = DefaultMusicVolume;
    private float effectsVolume = DefaultEffectsVolume;
    private bool fullscreen;
    private bool showFps;
    private bool reduceMotion;
    private bool showGhost = true;
    private bool steeringHintSeen;
    private AntiAliasing antiAliasing;
    private (int Width, int Height) windowSize = (DefaultWindowWidth, DefaultWindowHeight);
    private float? uiScale;
    private int? renderScale;
    private WindowPlace? lastWindow;

    public PlayerSettings() => Keys.Changed += () =>
    {
        Store?.Invoke(this);
        Changed?.Invoke();
    };

    /// <summary>The UI scales the settings panel offers, after Auto.</summary>
    public static readonly float[] UiScales = [0.75f, 1f, 1.25f, 1.5f, 1.75f, 2f];

    private static PlayerSettings current = new();

    /// <summary>The settings the running game uses; the host replaces them with the player's file at start.</summary>
    public static PlayerSettings Current
    {
        get => current;
        set
        {
            current = value;
            Widget.PreferredScale = value.UiScale;
        }
    }

    /// <summary>Raised after any value changed.</summary>
    public event Action? Changed;

    /// <summary>Where changes are written; null keeps them in memory (tests, the headless host).</summary>
    public Action<PlayerSettings>? Store { get; set; }

    /// <summary>Music volume, 0 (silent) to 1.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => Change(ref musicVolume, Volume(value));
    }

    /// <summary>Volume of every sound but the music, 0 (silent) to 1.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => Change(ref effectsVolume, Volume(value));
    }

    public bool Fullscreen
    {
        get => fullscreen;
        set => Change(ref fullscreen, value);
    }

    public bool ShowFps
    {
        get => showFps;
        set => Change(ref showFps, value);
    }

    /// <summary>Keeps the view still: no shake of the camera when a meteor strikes.</summary>
    public bool ReduceMotion
    {
        get => reduceMotion;
        set => Change(ref reduceMotion, value);
    }

    /// <summary>A see-through copy of the planet's best run drives along with each new run.</summary>
    public bool ShowGhost
    {
        get => showGhost;
        set => Change(ref showGhost, value);
    }

    /// <summary>The first run's hint (how to steer, what the rings mean) has been shown and steered away.</summary>
    public bool SteeringHintSeen
    {
        get => steeringHintSeen;
        set => Change(ref steeringHintSeen, value);
    }

    /// <summary>Takes effect when the window opens, so a change shows at the next start.</summary>
    public AntiAliasing AntiAliasing
    {
        get => antiAliasing;
        set => Change(ref antiAliasing, Enum.IsDefined(value) ? value : AntiAliasing.Auto);
    }

    /// <summary>The render scales the settings panel offers after Auto, in percent of the window's pixels the 3D view is drawn at.</summary>
    public static readonly int[] RenderScales = [100, 90, 80, 70, 60, 50];

    /// <summary>
    /// The share of the window's pixels the 3D view is drawn at, in percent (one of
    /// <see cref="RenderScales"/>), or null for Auto: whatever holds 60 frames a second. The UI is
    /// always drawn at the window's own resolution.
    /// </summary>
    public int? RenderScale
    {
        get => renderScale;
        set => Change(ref renderScale, value is { } percent && Array.IndexOf(RenderScales, percent) < 0 ? null : value);
    }

    /// <summary>The size of the window when it is not fullscreen; one of <see cref="WindowSizes"/>.</summary>
    public (int Width, int Height) WindowSize
    {
        get => windowSize;
        set => Change(ref windowSize, Array.IndexOf(WindowSizes, value) >= 0 ? value : (DefaultWindowWidth, DefaultWindowHeight));
    }

    /// <summary>Where the window was when the game last closed; null before the first close.</summary>
    public WindowPlace? LastWindow
    {
        get => lastWindow;
        set => Change(ref lastWindow, value is { Width: > 0, Height: > 0 } or null ? value : null);
    }

    /// <summary>The keyboard keys of each action.</summary>
    public KeyBindings Keys { get; } = new();

    /// <summary>The player's UI scale, one of <see cref="UiScales"/>; null lets the window's height choose.</summary>
    public float? UiScale
    {
        get => uiScale;
        set
        {
            var offered = value is { } v && Array.IndexOf(UiScales, v) < 0 ? null : value;

            // The layout takes the new scale before anyone hears of the change, so texts that show it read the new one.
            if (this == current)
            {
                Widget.PreferredScale = offered;
            }

            Change(ref uiScale, offered);
        }
    }

    /// <summary>Auto, then each offered scale from the smallest, then Auto again.</summary>
    /// <summary>Moves on to the next anti-aliasing mode, in the order they are declared, back to Auto after the last.</summary>
    public void NextAntiAliasing() => AntiAliasing = (AntiAliasing)(((int)antiAliasing + 1) % Enum.GetValues<AntiAliasing>().Length);

    public void NextRenderScale() => RenderScale = renderScale is { } v && Array.IndexOf(RenderScales, v) is var i && i < RenderScales.Length - 1 ? RenderScales[i + 1] : renderScale is null ? RenderScales[0] : null;

    public void NextUiScale() => UiScale = uiScale is { } v && Array.IndexOf(UiScales, v) is var i && i < UiScales.Length - 1 ? UiScales[i + 1] : uiScale is null ? UiScales[0] : null;

    /// <summary>
    /// The largest window the screen holds, set by the host from the monitor; sizes beyond it are
    /// not offered. Null (no screen, or not known) offers every size.
    /// </summary>
    public (int Width, int Height)? ScreenLimit { get; set; }

    /// <summary>
    /// The window's size as it really is when windowed, or the size it goes back to when
    /// fullscreen, set by the host as it changes; null (no window) shows <see cref="WindowSize"/>.
    /// A dragged window, or one the screen holds smaller, is shown as it is, not as chosen.
    /// </summary>
    public (int Width, int Height)? WindowNow { get; set; }

    /// <summary>Whether the window size fits the screen (the smallest size is always offered).</summary>
    public bool Fits((int Width, int Height) size) =>
        ScreenLimit is not { } limit || (size.Width <= limit.Width && size.Height <= limit.Height) || size == WindowSizes[0];

    /// <summary>
    /// Moves on to the next offered window size wider than the window is now that fits the
    /// screen, back to the smallest after the largest.
    /// </summary>
    public void NextWindowSize()
    {
        var width = (WindowNow ?? windowSize).Width;
        var next = WindowSizes[0];
        foreach (var size in WindowSizes)
        {
            if (size.Width > width && Fits(size))
            {
                next = size;
                break;
            }
        }

        // The size chosen may be the one chosen before, with the window dragged away from it since.
        SizeChoices++;
        if (next == windowSize)
        {
            Changed?.Invoke();
        }

        WindowSize = next;
    }

    /// <summary>Counts the sizes chosen, so the host applies one even when it is the one chosen last.</summary>
    public int SizeChoices { get; private set; }

    /// <summary>
    /// Brings a stored size that the screen cannot hold down to the largest one it can; returns
    /// the size it had, or null when it already fitted.
    /// </summary>
    public (int Width, int Height)? FitToScreen()
    {
        if (Fits(windowSize))
        {
            return null;
        }

        var stored = windowSize;
        for (var i = WindowSizes.Length - 1; i >= 0; i--)
        {
            if (Fits(WindowSizes[i]))
            {
                WindowSize = WindowSizes[i];
                break;
            }
        }

        return stored;
    }

    /// <summary>Steps a volume by a tenth, rounded to whole tenths so repeated steps land on 0 and 1 exactly.</summary>
    public static float StepVolume(float volume, int tenths) => Volume(MathF.Round(volume * 10f + tenths) / 10f);

    private static float Volume(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        Store?.Invoke(this);
        Changed?.Invoke();
    }
}

/// <summary>A window's monitor (by number), its position on the desktop and its size, in pixels.</summary>
public readonly record struct WindowPlace(int Monitor, int X, int Y, int Width, int Height);
