using OrbitRally.Engine.Core;

namespace OrbitRally.Engine.Ui;

/// <summary>
/// Puts everything under its object on a layer of the UI. A deeper layer is drawn above, and
/// reached by the pointer and the keys before, everything on a shallower one, whatever order the
/// objects were made in; within one depth, later objects in the hierarchy lie on top. Widgets
/// outside every layer are at depth 0. A layer inside another takes its own depth.
///
/// A modal layer is a panel the player must deal with first: its backdrop stops the pointer,
/// only its buttons take the focus, and a press of the back key goes to the top-most open modal
/// layer and no further: it runs <see cref="Back"/> (closes the panel, as its own button would),
/// or nothing at all when the panel cannot be backed out of (a load under way, a finished run).
/// </summary>
public sealed class UiLayer : Component
{
    /// <summary>Set when the screen is built: the UI sorts its layers when the hierarchy changes, not every frame.</summary>
    public int Depth { get; set; }

    /// <summary>True for a panel that holds the pointer, the focus and the back key while it is open.</summary>
    public bool Modal { get; set; }

    /// <summary>What the back key does while this is the top-most modal layer; null takes the press and does nothing.</summary>
    public Action? Back { get; set; }

    /// <summary>
    /// Seconds of real time, from the moment this modal layer comes on top, in which key and pad
    /// presses pass its buttons by: a panel that opens in the middle of play (a game over) must
    /// not be steered through by taps the player meant for the play, as a key held when a screen
    /// starts does not count there either.
    /// </summary>
    public float KeysSettleSeconds { get; set; }
}
