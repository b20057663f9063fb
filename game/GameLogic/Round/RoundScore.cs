namespace GameLogic.Round;

/// <summary>What the player did in the current round: the arena counts it, the results screen shows it.</summary>
public sealed class RoundScore
{
    /// <summary>The round being played, or the one just finished until the next begins.</summary>
    public static RoundScore Current { get; private set; } = new();

    public int CratesBroken { get; private set; }

    public int ItemsPicked { get; private set; }

    /// <summary>Starts counting a new round from zero.</summary>
    public static void Begin() => Current = new RoundScore();

    public void CrateBroken() => CratesBroken++;

    public void ItemPicked() => ItemsPicked++;
}
