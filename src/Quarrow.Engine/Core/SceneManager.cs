namespace Quarrow.Engine;

/// <summary>Makes the objects of a scene by name; the document loader and code-built test scenes both implement it.</summary>
public interface ISceneSource
{
    bool CanLoad(string sceneName);
    void Populate(Simulation simulation, string sceneName);
}

/// <summary>
/// The build list of scenes and scene loading. A load requested during a frame happens at its end: every object not
/// kept across loads is destroyed, then the new scene's objects are made.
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

    internal void ProcessPending()
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        try
        {
            LoadNow(name);
        }
        catch (Exception e)
        {
            // A broken scene must not take the whole program down in the middle of a frame; what it left is logged.
            sim.Log.Error($"The scene '{name}' could not be loaded: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Loads a scene at once; used to start a run, never from inside a frame.</summary>
    public void LoadNow(string name)
    {
        sim.DestroyAllNotKept();
        ActiveSceneName = name;
        if (codeScenes.TryGetValue(name, out var populate))
        {
            populate(sim);
        }
        else
        {
            var source = sources.Find(s => s.CanLoad(name)) ?? throw new InvalidOperationException($"There is no scene '{name}'.");
            source.Populate(sim, name);
        }
        // An object that destroys itself when created (a pick-up already taken) goes before it can run a step.
        sim.ProcessDestruction();
        sim.NotifySceneLoaded(name);
    }
}
