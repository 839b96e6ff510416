namespace Quarrow.Game.Ads;

/// <summary>The switch server's reply, as <see cref="SwitchReply"/> reads it. Members the game does not read are kept for the log's sake.</summary>
public sealed class ServerData
{
    public string? gameid;
    public string? gamename;
    public string? platid;
    public string? platname;

    /// <summary>"1": the reply carries valid switches.</summary>
    public string? status;

    /// <summary>Switch records by switch id text.</summary>
    public Dictionary<string, PlatData>? data;

    public string? Versionnumber;
}

/// <summary>One switch record of the reply.</summary>
public sealed class PlatData
{
    /// <summary>"1": the switch is on.</summary>
    public string? status;
}
