namespace GameLogic.Flow;

/// <summary>The game's modes; each value is the mode number its screen is registered under with the scene manager.</summary>
public enum GameMode
{
    Lobby = 0,
    Arena = 1,
    Results = 2,
}
