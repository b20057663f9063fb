namespace GameLogic.Round;

/// <summary>What the player did in the current round: the arena counts it, the results screen shows it.</summary>
public sealed class RoundScore
{
    /// <summary>The round being played, or the one just finished until the next begins.</summary>
    public static RoundScore Current { get; private set; } = new();

    public int CratesBroken { get; private set; }

    public int ItemsPicked { get; private set; }

    /// <summary>How long the round lasted, in seconds; 0 until it is over.</summary>
    public float Seconds { get; private set; }

    /// <summary>Starts counting a new round from zero.</summary>
    public static void Begin() => Current = new RoundScore();

    public void CrateBroken() => CratesBroken++;

    public void ItemPicked() => ItemsPicked++;

    /// <summary>Ends the round after <paramref name="seconds"/> of play.</summary>
    public void Finish(float seconds) => Seconds = seconds;
}
