using OrbitRally.Engine.Core;

namespace OrbitRally.Engine.Ui;

/// <summary>
/// Routes the pointer to buttons: the top-most usable button under the pointer is hovered;
/// pressing on it presses it, releasing anywhere releases it and, over the same button, clicks it.
/// Later widgets in the hierarchy are drawn above earlier ones and take the pointer first.
/// The keyboard and pad move a focus between the buttons instead (see the focus half).
/// </summary>
public sealed partial class UiEventSystem
{
    private readonly GameRuntime runtime;
    private readonly List<Widget> targets = new();
    private readonly List<Widget> pointerWidgets = new();
    private Scene? listedScene;
    private int listedSceneVersion = -1;
    private int listedPersistentVersion = -1;
    private Button? hovered;
    private Button? pressed;

    internal UiEventSystem(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>True when the pointer went down on a button this frame (so it is no drag on the 3D scene).</summary>
    public bool PointerCaptured => pressed is not null;

    public Button? Hovered => hovered;

    internal void RunFrame()
    {
        var input = runtime.Input;
        CollectTargets();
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
    }

    /// <summary>
    /// Keeps every button and image of both scenes in hierarchy order, active or not. The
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
        Collect(active.RootObjects);
        Collect(persistent.RootObjects);
    }

    private void Collect(IReadOnlyList<SceneObject> objects)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var components = o.Components;
            for (var j = 0; j < components.Count; j++)
            {
                if (components[j] is Button or Image)
                {
                    pointerWidgets.Add((Widget)components[j]);
                }
            }

            Collect(o.Children);
        }
    }
}
