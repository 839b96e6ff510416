using System.Numerics;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;

namespace Quarrow.Engine.Tests.Documents;

public enum ShotKind
{
    straight,
    fan,
    guidedRocket,
}

[Flags]
public enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
    Back = 4,
}

/// <summary>A plain data class, as the game's tuning records are.</summary>
public sealed class Spread
{
    public int count = 1;
    public float angle;
    public List<Vector2> offsets = new();
}

/// <summary>A component with a field of every kind a document can set.</summary>
public sealed class Probe : Component
{
    public int count;
    public long big;
    public float speed;
    public double precise;
    public bool armed;
    public string label = "";
    public ShotKind kind;
    public Sides sides;
    public Vector2 offset;
    public Vector3 target3;
    public Color tint = Color.White;
    public int? maybe;
    public List<int> numbers = new();
    public float[] weights = Array.Empty<float>();
    public List<ShotKind> kinds = new();
    public List<List<int>> grid = new();
    public Spread spread = new();
    public List<Spread> spreads = new();
    public GameObject? other;
    public Transform? otherTransform;
    public Probe? otherProbe;
    public Component? anyComponent;
    public List<GameObject> targets = new();
    public GameObject? template;
    public Probe? templateProbe;
    public Sprite? sprite;
    public List<AudioClip> clips = new();
    public Dictionary<string, int>? table;
    public string lookForTag = "";

    public int Lives { get; set; } = 3;

    /// <summary>What the object's fields held when it was created, to show fields are set before it goes live.</summary>
    [NotData] public string? seenAtCreation;

    [NotData] public int frames;

    protected internal override void OnCreated()
    {
        var found = lookForTag.Length > 0 ? Simulation.FindWithTag(lookForTag)?.Name : null;
        seenAtCreation = $"{count}|{otherProbe?.label}|{Simulation.ObjectCount}|{found}|{Simulation.FindObjectsOfType<Probe>().Count}";
    }

    protected internal override void OnFrame() => frames++;
}

/// <summary>A second component type, for component references and overrides of one of several.</summary>
public sealed class Marker : Component
{
    public string note = "";
    public Marker? next;
}

/// <summary>Switches another object off when created, as a menu hides its panels.</summary>
public sealed class Switcher : Component
{
    public GameObject? switchOff;

    protected internal override void OnCreated() => switchOff?.SetActive(false);
}

/// <summary>Documents kept in memory, with counting asset resolvers.</summary>
public sealed class InlineDocs
{
    public readonly Dictionary<string, string> Files = new(StringComparer.Ordinal);
    public int SpriteReads;

    public InlineDocs()
    {
        Loader = new DocumentLoader(path => Files.TryGetValue(path, out var t) ? t : null);
        Loader.Types.Add(typeof(Probe).Assembly);
        Loader.Assets.Register<Sprite>(path =>
        {
            SpriteReads++;
            return path.StartsWith("sprites/", StringComparison.Ordinal) ? new Sprite(path, 16, 16) : null;
        });
        Loader.Assets.Register<AudioClip>(path => path.StartsWith("sounds/", StringComparison.Ordinal) ? new AudioClip(path, 0.5f) : null);
    }

    public DocumentLoader Loader { get; }

    public InlineDocs With(string path, string json)
    {
        Files[path] = json;
        return this;
    }

    /// <summary>Loads a scene document into a fresh simulation.</summary>
    public Simulation Load(string json, string file = "scenes/Test")
    {
        var sim = new Simulation();
        Loader.LoadInto(sim, file, json);
        return sim;
    }

    public DocumentException LoadFails(string json, string file = "scenes/Test")
    {
        var sim = new Simulation();
        var e = Assert.Throws<DocumentException>(() => Loader.LoadInto(sim, file, json));
        Assert.Equal(0, sim.ObjectCount);
        return e;
    }
}
