namespace Varnhold.Soldier;

/// <summary>A soldier of the computer opponent's army.</summary>
public class EnemyControl : BaseSoldierControl
{
    /// <inheritdoc />
    protected override void Initialize() => base.Initialize();

    /// <inheritdoc />
    protected override void RegisterEvents() { }
}
