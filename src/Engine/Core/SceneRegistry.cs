namespace OrbitRally.Engine.Core;

/// <summary>
/// Builds one scene. <see cref="Build"/> creates the scene's objects step by step and yields its
/// progress (0..1) after each piece of work, so an asynchronous load can spread the work over
/// frames and report how far it has come.
/// </summary>
public abstract class SceneDefinition
{
    public abstract string Name { get; }

    public abstract IEnumerable<float> Build(Scene scene);
}

/// <summary>A scene made from a plain delegate; handy for tests and small scenes.</summary>
public sealed class DelegateSceneDefinition : SceneDefinition
{
    private readonly Func<Scene, IEnumerable<float>> build;

    public DelegateSceneDefinition(string name, Action<Scene> build)
        : this(name, scene => BuildOnce(build, scene))
    {
    }

    public DelegateSceneDefinition(string name, Func<Scene, IEnumerable<float>> build)
    {
        Name = name;
        this.build = build;
    }

    public override string Name { get; }

    public override IEnumerable<float> Build(Scene scene) => build(scene);

    private static IEnumerable<float> BuildOnce(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield return 1f;
    }
}

/// <summary>The build's scene list: a scene's build index is its position here.</summary>
public sealed class SceneRegistry
{
    private readonly List<SceneDefinition> scenes = new();

    public int Count => scenes.Count;

    public SceneRegistry Add(SceneDefinition definition)
    {
        if (IndexOf(definition.Name) >= 0)
        {
            throw new ArgumentException($"A scene named '{definition.Name}' is already registered.", nameof(definition));
        }

        scenes.Add(definition);
        return this;
    }

    public SceneRegistry Add(string name, Action<Scene> build) => Add(new DelegateSceneDefinition(name, build));

    public int IndexOf(string name)
    {
        for (var i = 0; i < scenes.Count; i++)
        {
            if (scenes[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public SceneDefinition? At(int buildIndex) => buildIndex >= 0 && buildIndex < scenes.Count ? scenes[buildIndex] : null;
}
