namespace Varnhold.Soldier;

/// <summary>A soldier of the player's army.</summary>
public class AllyControl : BaseSoldierControl
{
    /// <inheritdoc />
    protected override void Initialize() => base.Initialize();

    /// <inheritdoc />
    protected override void RegisterEvents() { }
}
