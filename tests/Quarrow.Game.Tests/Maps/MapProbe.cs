using Quarrow.Engine;

namespace Quarrow.Game.Tests.Maps;

/// <summary>A component with a field of every kind a map property sets, for the loader's tests.</summary>
public sealed class MapProbe : Component
{
    public int count;
    public float speed;
    public bool on;
    public string text = "";
    public Color tint = Color.White;
    public ProbeMode mode;
    public GameObject? other;
    public MapProbe? partner;
    public int shared;
}

/// <summary>A second component sharing a field name with <see cref="MapProbe"/>, so a bare name is ambiguous.</summary>
public sealed class MapProbeTwin : Component
{
    public int shared;
}

public enum ProbeMode
{
    idle,
    patrolling,
}
