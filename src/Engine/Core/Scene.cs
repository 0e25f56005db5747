namespace Kerbside.Engine.Core;

/// <summary>How to build one scene: a name and the code that creates its objects.</summary>
public sealed class SceneDefinition(string name, Action<Scene> build)
{
    public string Name { get; } = name;
    internal Action<Scene> Build { get; } = build;
    /// <summary>Built instead when <see cref="Build"/> fails, in its own code or as its objects come alive.</summary>
    public Action<Scene>? Fallback { get; init; }
}

/// <summary>A loaded scene: its objects, and the place new objects go while it is being built.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> objects = [];

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Runtime Runtime { get; }
    public string Name { get; }
    /// <summary>Index in the build list, or -1 for scenes outside it.</summary>
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    /// <summary>The frame at whose end it was built; 0 when it was built before the first frame, which then shows it.</summary>
    public long BuiltInFrame { get; internal set; }
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Creates an object in this scene, under <paramref name="parent"/> when given.</summary>
    public GameObject Create(string name, GameObject? parent = null) => Runtime.CreateObject(name, parent, this);

    public GameObject? Find(string name)
    {
        foreach (var o in objects)
            if (o.Name == name && !o.IsDestroyed) return o;
        return null;
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>The scenes of the game by build index, plus scenes addressed only by name.</summary>
public sealed class BuildList
{
    readonly List<SceneDefinition> indexed = [];
    readonly Dictionary<string, SceneDefinition> byName = new(StringComparer.Ordinal);

    public int Count => indexed.Count;

    /// <summary>Adds the next build index.</summary>
    public BuildList Add(SceneDefinition scene)
    {
        indexed.Add(scene);
        byName.TryAdd(scene.Name, scene);
        return this;
    }

    /// <summary>A scene reached by name only (for additive loads).</summary>
    public BuildList AddNamed(SceneDefinition scene)
    {
        byName[scene.Name] = scene;
        return this;
    }

    public SceneDefinition? Get(int index) => index >= 0 && index < indexed.Count ? indexed[index] : null;

    public SceneDefinition? Get(string name) => byName.GetValueOrDefault(name);

    public int IndexOf(string name) => indexed.FindIndex(s => s.Name == name);
}
