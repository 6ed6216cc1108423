using System.Globalization;

/// <summary>Carries the predicted strength of an enemy group into the gate system's chain and shows it.</summary>
public class FightZone : MultXSysytem
{
    public int countEnemie;
    public TextLabel3D? _txtCountEnemie;

    public override SysValueType valueType => SysValueType.decrease;

    public override void SetValue(int value1)
    {
        countEnemie = Math.Abs(value1);
        InitEnemie();
    }

    /// <summary>Shows <see cref="countEnemie"/> as a plain decimal.</summary>
    public void InitEnemie()
    {
        if (_txtCountEnemie != null) _txtCountEnemie.Text = NumberText.Of(countEnemie);
    }
}
