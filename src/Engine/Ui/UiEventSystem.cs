using OrbitRally.Engine.Core;

namespace OrbitRally.Engine.Ui;

/// <summary>
/// Routes the pointer and the back key to the UI: the top-most usable button under the pointer
/// is hovered; pressing on it presses it, releasing anywhere releases it and, over the same
/// button, clicks it. What lies on top is the layers' depth (see <see cref="UiLayer"/>), then
/// hierarchy order: later widgets of one depth are drawn above earlier ones and take the pointer
/// first. A back-key press goes to the top-most open modal layer before any component sees it.
/// The keyboard and pad move a focus between the buttons (see the focus half).
/// </summary>
public sealed partial class UiEventSystem : IFrameStage
{
    private readonly GameRuntime runtime;
    private readonly List<Widget> targets = new();
    private readonly List<Widget> pointerWidgets = new();
    private readonly List<int> pointerDepths = new();
    private readonly List<UiLayer> allLayers = new();
    private readonly List<int> layerDepths = new();
    private Scene? listedScene;
    private int listedSceneVersion = -1;
    private int listedPersistentVersion = -1;
    private Button? hovered;
    private Button? pressed;

    internal UiEventSystem(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>True when the pointer went down on a button this frame (so it is no drag on the 3D scene).</summary>
    public bool PointerCaptured => pressed is not null;

    public Button? Hovered => hovered;

    /// <summary>The top-most open modal layer this frame, which holds the focus and the back key; null when none is open.</summary>
    public UiLayer? TopModal { get; private set; }

    void IFrameStage.RunFrame() => RunFrame();

    internal void RunFrame()
    {
        var input = runtime.Input;
        CollectTargets();
        RunBackKey(input);
        var top = TopButtonAt(input.PointerPosition, input.ScreenSize);
        if (hovered != top)
        {
            if (hovered is not null)
            {
                hovered.IsHovered = false;
            }

            hovered = top;
            if (top is not null)
            {
                top.IsHovered = true;
            }
        }

        RunFocus(input);
        if (input.PointerPressed && top is not null && top.Press())
        {
            pressed = top;
        }

        if (input.PointerReleased && pressed is not null)
        {
            var button = pressed;
            pressed = null;
            button.Release();
            if (button == top)
            {
                button.Click();
            }
        }
    }

    // One press, one step: the top panel closes and the screen under it never hears the key.
    private void RunBackKey(Input.InputState input)
    {
        if (TopModal is not { } layer || !input.BackPressed)
        {
            return;
        }

        input.ConsumeBack();
        try
        {
            layer.Back?.Invoke();
        }
        catch (Exception ex)
        {
            runtime.Faults.Report(layer, "back", ex);
        }

        CollectTargets();
    }

    /// <summary>
    /// The buttons a click at their middle would press now, as this frame left the screen, in
    /// drawing order, with where each lies on a screen of <paramref name="screen"/>.
    /// </summary>
    public void ListPressable(System.Numerics.Vector2 screen, List<(Button Button, ScreenRect Rect)> into)
    {
        into.Clear();
        CollectTargets();
        foreach (var w in targets)
        {
            if (w is Button button)
            {
                var rect = button.ComputeRect(screen);
                if (TopButtonAt(rect.Center, screen) == button)
                {
                    into.Add((button, rect));
                }
            }
        }
    }

    private Button? TopButtonAt(System.Numerics.Vector2 point, System.Numerics.Vector2 screen)
    {
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var w = targets[i];
            if (w.EffectiveAlpha <= 0.01f || !w.ComputeRect(screen).Contains(point))
            {
                continue;
            }

            if (w is Button b)
            {
                if (b.IsUsable)
                {
                    return b;
                }
            }
            else
            {
                // A modal panel lies above everything drawn before it.
                return null;
            }
        }

        return null;
    }

    private void CollectTargets()
    {
        ListPointerWidgets();
        targets.Clear();
        foreach (var w in pointerWidgets)
        {
            if (w is Button { IsActiveAndEnabled: true } or Image { BlocksPointer: true, IsActiveAndEnabled: true })
            {
                targets.Add(w);
            }
        }

        TopModal = null;
        for (var i = allLayers.Count - 1; i >= 0; i--)
        {
            if (allLayers[i] is { Modal: true, IsActiveAndEnabled: true } layer)
            {
                TopModal = layer;
                break;
            }
        }
    }

    /// <summary>
    /// Keeps every button and image of both scenes, active or not, in drawing order: by the
    /// depth of the layer each lies in, then in hierarchy order; the layers likewise. The
    /// hierarchy is walked again only when something in it was added, moved or removed, so a
    /// frame costs one look at each widget, however many objects the scenes hold.
    /// </summary>
    private void ListPointerWidgets()
    {
        var active = runtime.Scenes.ActiveScene;
        var persistent = runtime.Scenes.Persistent;
        if (active == listedScene && active.StructureVersion == listedSceneVersion && persistent.StructureVersion == listedPersistentVersion)
        {
            return;
        }

        listedScene = active;
        listedSceneVersion = active.StructureVersion;
        listedPersistentVersion = persistent.StructureVersion;
        pointerWidgets.Clear();
        pointerDepths.Clear();
        allLayers.Clear();
        layerDepths.Clear();
        Collect(active.RootObjects, 0);
        Collect(persistent.RootObjects, 0);
        SortByDepth(pointerWidgets, pointerDepths);
        SortByDepth(allLayers, layerDepths);

        // What can be hit or focused is some of these: room for all now, not when a panel
        // first opens in the middle of a run (the first game over's buttons).
        targets.EnsureCapacity(pointerWidgets.Count);
        reachable.EnsureCapacity(pointerWidgets.Count);
    }

    private void Collect(IReadOnlyList<SceneObject> objects, int depth)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var own = depth;
            var components = o.Components;
            for (var j = 0; j < components.Count; j++)
            {
                if (components[j] is UiLayer layer)
                {
                    own = layer.Depth;
                    allLayers.Add(layer);
                    layerDepths.Add(own);
                }
            }

            for (var j = 0; j < components.Count; j++)
            {
                if (components[j] is Button or Image)
                {
                    pointerWidgets.Add((Widget)components[j]);
                    pointerDepths.Add(own);
                }
            }

            Collect(o.Children, own);
        }
    }

    // Stable and in place: the lists come nearly sorted, and are sorted again only when the hierarchy changed.
    private static void SortByDepth<T>(List<T> items, List<int> depths)
    {
        for (var i = 1; i < items.Count; i++)
        {
            var item = items[i];
            var depth = depths[i];
            var j = i - 1;
            while (j >= 0 && depths[j] > depth)
            {
                items[j + 1] = items[j];
                depths[j + 1] = depths[j];
                j--;
            }

            items[j + 1] = item;
            depths[j + 1] = depth;
        }
    }
}
