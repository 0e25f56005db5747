namespace Kerbside.Engine.Core;

/// <summary>Loads scenes by build index or name. Loads asked for during a frame happen at its end.</summary>
public sealed class SceneManager
{
    readonly Runtime runtime;
    readonly List<Scene> loaded = [];
    readonly Queue<(SceneDefinition Definition, int Index, bool Additive)> requests = new();

    internal SceneManager(Runtime runtime, BuildList buildList)
    {
        this.runtime = runtime;
        BuildList = buildList;
        KeptAlive = new Scene(runtime, "KeptAlive", -1);
    }

    public BuildList BuildList { get; }

    /// <summary>The scene of objects that survive scene loads.</summary>
    public Scene KeptAlive { get; }

    /// <summary>The scene loaded last without the additive flag; new objects go here.</summary>
    public Scene? Active { get; private set; }

    public int ActiveIndex => Active?.BuildIndex ?? -1;

    public IReadOnlyList<Scene> Loaded => loaded;

    public bool LoadPending => requests.Count > 0;

    /// <summary>Replaces every loaded scene with scene <paramref name="index"/> at the end of the frame.</summary>
    public void Load(int index)
    {
        var def = BuildList.Get(index);
        if (def == null)
        {
            Log.Error($"Scene with build index {index} is not in the build list");
            return;
        }
        requests.Enqueue((def, index, false));
    }

    public void Load(string name)
    {
        var def = BuildList.Get(name);
        if (def == null)
        {
            Log.Error($"Scene '{name}' is not in the build list");
            return;
        }
        requests.Enqueue((def, BuildList.IndexOf(name), false));
    }

    /// <summary>Adds a scene next to the loaded ones at the end of the frame.</summary>
    public void LoadAdditive(string name)
    {
        var def = BuildList.Get(name);
        if (def == null)
        {
            Log.Error($"Scene '{name}' is not in the build list");
            return;
        }
        requests.Enqueue((def, BuildList.IndexOf(name), true));
    }

    public void Reload()
    {
        if (Active == null) return;
        if (Active.BuildIndex >= 0) Load(Active.BuildIndex);
        else Load(Active.Name);
    }

    public Scene? Find(string name) => loaded.Find(s => s.Name == name);

    /// <summary>Frame step 10. A scene built now may ask for more (the car asks for the display): those follow at once.</summary>
    internal void ProcessRequests()
    {
        int guard = 0;
        while (requests.Count > 0 && guard++ < 64)
        {
            var (def, index, additive) = requests.Dequeue();
            if (!additive) UnloadAll();
            var scene = new Scene(runtime, def.Name, index) { BuiltInFrame = runtime.Time.FrameCount };
            loaded.Add(scene);
            if (!additive) Active = scene;
            runtime.BuildScene(scene, def);
        }
    }

    void UnloadAll()
    {
        for (int i = loaded.Count - 1; i >= 0; i--)
        {
            var scene = loaded[i];
            runtime.UnloadScene(scene);
            scene.IsLoaded = false;
        }
        loaded.Clear();
        Active = null;
    }
}
