using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Menus;

/// <summary>
/// A component that carries a loading panel: the menus' loaders, the planet loaders and the
/// garage all start the same <see cref="LoadingTask"/> on themselves.
/// </summary>
public interface ILoadingHost
{
    /// <summary>The runtime the host lives in; components have it already.</summary>
    GameRuntime Runtime { get; }

    /// <summary>The loading panel, shown when a load starts.</summary>
    SceneObject lodingUI { get; }

    /// <summary>The bar that shows the load's progress fraction.</summary>
    ProgressBar slider { get; }

    /// <summary>The text that shows the whole-number percentage.</summary>
    Text loadingText { get; }
}
