namespace Engine;

/// <summary>
/// Something that can build a scene: a scene file, or code in a test. <see cref="Build"/> makes
/// the scene's root objects detached (no lifecycle runs) and adds them to the build's roots,
/// yielding its progress in [0, 1] between pieces of work so a background load can spread it over
/// frames. On a fault it throws; whatever it made is discarded, so nothing half-built enters the engine.
/// </summary>
public interface ISceneSource
{
    string Name { get; }
    IEnumerable<float> Build(SceneBuild build);
}

/// <summary>The state of one scene build: the engine it is for and the roots made so far.</summary>
public sealed class SceneBuild(GameEngine engine)
{
    public GameEngine Engine { get; } = engine;
    public List<GameObject> Roots { get; } = new();
}

/// <summary>A scene written in code, for tests and tools.</summary>
public sealed class CodeScene(string name, Action<SceneBuild> build) : ISceneSource
{
    public string Name { get; } = name;

    public IEnumerable<float> Build(SceneBuild b)
    {
        build(b);
        yield return 1f;
    }
}

/// <summary>A scene could not be built; the message names the file, the place in it and what was expected.</summary>
public sealed class SceneLoadException(string message, Exception? inner = null) : Exception(message, inner);
