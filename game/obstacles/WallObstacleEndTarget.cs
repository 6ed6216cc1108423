using System.Globalization;

/// <summary>
/// A finish target: a single wall that also carries a score multiplier (X2, X4, ...). It registers with the gate
/// system's finish targets, which number it after every plain element.
/// </summary>
public class WallObstacleEndTarget : WallObstacleX1
{
    public TextLabel3D? mP_TextMultupleScore;
    public TextLabel3D? mP_TextMultupleScoreAndParticle;
    private int _multipleScore;

    /// <summary>The multiplier; setting it writes "X" and the value into both labels.</summary>
    public int MultupleScore
    {
        get => _multipleScore;
        set
        {
            _multipleScore = value;
            string text = "X" + value.ToString(CultureInfo.InvariantCulture);
            if (mP_TextMultupleScore != null) mP_TextMultupleScore.Text = text;
            if (mP_TextMultupleScoreAndParticle != null) mP_TextMultupleScoreAndParticle.Text = text;
        }
    }

    /// <summary>Where this slab's multiplier stands in its row: 1 for the lowest, one more for each slab below it.</summary>
    public int rank
    {
        get
        {
            int rank = 1;
            foreach (var other in GameObject.World.Registry<WallObstacleEndTarget>())
                if (other != this && other.MultupleScore < MultupleScore) rank++;
            return rank;
        }
    }

    /// <summary>Registers with the gate system's finish targets instead of its plain elements.</summary>
    protected override void RegisterInSystem() => GateSystemOrWarn()?.AddObstacleEndTarget(this);
}
