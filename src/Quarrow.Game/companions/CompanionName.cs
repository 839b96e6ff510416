namespace Quarrow.Game.Companions;

/// <summary>The four crew members who can join the player, by their slot in the state object's companion lists.</summary>
public enum CompanionName
{
    Rozure = 0,
    Zeve = 1,
    Vodavid = 2,
    Vudur = 3,
}
