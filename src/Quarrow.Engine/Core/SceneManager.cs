namespace Quarrow.Engine;

/// <summary>Makes the objects of a scene by name; the document loader and code-built test scenes both implement it.</summary>
public interface ISceneSource
{
    bool CanLoad(string sceneName);
    void Populate(Simulation simulation, string sceneName);

    /// <summary>
    /// Builds the scene's objects complete and detached, touching nothing live, so that a faulty scene fails before
    /// the running one is taken down; null when the source can only <see cref="Populate"/>.
    /// </summary>
    IReadOnlyList<GameObject>? Build(string sceneName, LoadProgress? progress) => null;
}

/// <summary>A scene made ready by <see cref="SceneManager.Prepare"/>, to go live with <see cref="SceneManager.Swap"/>.</summary>
public sealed class PreparedScene
{
    internal PreparedScene(string name, IReadOnlyList<GameObject>? roots, Action<Simulation> populate)
    {
        Name = name;
        Roots = roots;
        Populate = populate;
    }

    public string Name { get; }

    /// <summary>The scene's objects, built and detached; null for a scene that is made as it goes live.</summary>
    internal IReadOnlyList<GameObject>? Roots { get; }

    internal Action<Simulation> Populate { get; }
}

/// <summary>
/// The build list of scenes and scene loading. A load requested during a frame happens at its end: the new scene's
/// objects are built, then every object not kept across loads is destroyed and the new ones go live. A scene that
/// cannot be built leaves the running one as it was. A host that shows a loading screen holds the load
/// (<see cref="HoldPendingLoads"/>), builds the scene on a worker between frames and swaps it in itself.
/// </summary>
public sealed class SceneManager
{
    private readonly Simulation sim;
    private readonly List<string> buildList = new();
    private readonly List<ISceneSource> sources = new();
    private readonly Dictionary<string, Action<Simulation>> codeScenes = new(StringComparer.Ordinal);
    private string? pending;

    internal SceneManager(Simulation sim) => this.sim = sim;

    public IReadOnlyList<string> BuildList => buildList;

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Build index of the active scene; -1 when it is not in the build list.</summary>
    public int ActiveSceneIndex => buildList.IndexOf(ActiveSceneName);

    public string? PendingLoad => pending;

    public void SetBuildList(IEnumerable<string> names)
    {
        buildList.Clear();
        buildList.AddRange(names);
    }

    public void AddSource(ISceneSource source) => sources.Add(source);

    /// <summary>Registers a scene built in code (tests, tools).</summary>
    public void Register(string name, Action<Simulation> populate)
    {
        codeScenes[name] = populate;
        if (!buildList.Contains(name)) buildList.Add(name);
    }

    public bool Exists(string name) => codeScenes.ContainsKey(name) || sources.Exists(s => s.CanLoad(name));

    /// <summary>Asks for a scene load at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!Exists(name))
        {
            sim.Log.Error($"There is no scene '{name}' to load.");
            return;
        }
        pending = name;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            sim.Log.Error($"There is no scene with build index {buildIndex} (the build list has {buildList.Count}).");
            return;
        }
        LoadScene(buildList[buildIndex]);
    }

    /// <summary>
    /// When set, a load requested during a frame is left pending at its end for the host, which takes it
    /// (<see cref="TakePending"/>), prepares it and swaps it in before the next frame.
    /// </summary>
    public bool HoldPendingLoads { get; set; }

    /// <summary>The held load's scene name, now no longer pending; null when none is.</summary>
    public string? TakePending()
    {
        var name = pending;
        pending = null;
        return name;
    }

    internal void ProcessPending()
    {
        if (pending == null || HoldPendingLoads) return;
        LoadOrReport(TakePending()!);
    }

    /// <summary>Loads a scene; a scene that cannot be loaded is logged and the running one goes on.</summary>
    public void LoadOrReport(string name)
    {
        PreparedScene prepared;
        try
        {
            prepared = Prepare(name);
        }
        catch (Exception e)
        {
            // A broken scene must not take the whole program down in the middle of a frame; the running one stays.
            Report(name, e);
            return;
        }
        try
        {
            Swap(prepared);
        }
        catch (Exception e)
        {
            // Only a scene made in code as it goes live can fail here; what it made is left as it is.
            Report(name, e);
        }
    }

    /// <summary>Says in the log why <paramref name="name"/> could not be loaded.</summary>
    public void Report(string name, Exception e) => sim.Log.Error($"The scene '{name}' could not be loaded: {e.GetType().Name}: {e.Message}");

    /// <summary>Loads a scene at once; used to start a run, never from inside a frame.</summary>
    public void LoadNow(string name) => Swap(Prepare(name));

    /// <summary>
    /// Builds the scene's objects, detached, without touching the running scene. It may run on a worker thread while
    /// no frame is stepped and nothing else uses the scene sources.
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no such scene.</exception>
    public PreparedScene Prepare(string name, LoadProgress? progress = null)
    {
        if (codeScenes.TryGetValue(name, out var populate)) return new PreparedScene(name, null, populate);
        var source = sources.Find(s => s.CanLoad(name)) ?? throw new InvalidOperationException($"There is no scene '{name}'.");
        return new PreparedScene(name, source.Build(name, progress), s => source.Populate(s, name));
    }

    /// <summary>Takes the running scene down and makes the prepared one live; main thread, between frames.</summary>
    public void Swap(PreparedScene scene)
    {
        sim.DestroyAllNotKept();
        // After the old scene's copies came back to it, so none of them is kept.
        sim.Pool.Clear();
        ActiveSceneName = scene.Name;
        if (scene.Roots is { } roots) sim.Attach(roots);
        else scene.Populate(sim);
        // An object that destroys itself when created (a pick-up already taken) goes before it can run a step.
        sim.ProcessDestruction();
        sim.NotifySceneLoaded(scene.Name);
    }
}
