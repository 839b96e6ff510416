namespace Quarrow.Bench;

/// <summary>
/// The arena frame three times over: 300 armed enemies of every kind the game has, and 2,000 enemy shots kept in
/// flight, 100 of them homing rockets, with the blasts, sparks and damage numbers their hits make.
/// </summary>
public class SwarmFrameBenchmark : ArenaFrameBenchmark
{
    private static readonly string[] EveryKind =
    {
        "templates/arena/crewGuard", "templates/arena/crewGuardShielded", "templates/arena/crewMechanic",
        "templates/arena/crewMedic", "templates/arena/crewScientist", "templates/arena/crewStalker",
        "templates/arena/crawler", "templates/arena/securityDrone", "templates/arena/sparkBot",
        "templates/arena/hunterBot", "templates/arena/loaderBot", "templates/enemies/patrolBot",
        "templates/enemies/crewPatrol",
    };

    protected override int Enemies => 300;

    protected override int Shots => 2000;

    protected override int Rockets => 100;

    protected override IReadOnlyList<string> EnemyTemplates => EveryKind;

    protected override string Name => "swarm";
}
