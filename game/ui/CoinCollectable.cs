using Varnhold.Managers;
using Varnhold.Platform.Physics;

namespace Varnhold.Collectables;

/// <summary>A coin placed in a level. Collecting it only removes it: what a placed coin should credit is still open.</summary>
public class CoinCollectable : BaseCollectable
{
    private CoinManager? _coinManagerInstance;

    /// <summary>The coin manager, cached before the first frame.</summary>
    public CoinManager? CoinManagerInstance { get => _coinManagerInstance; set => _coinManagerInstance = value; }

    protected override void Start()
    {
        _coinManagerInstance = CoinManager.Instance;
    }

    /// <summary>Removes the coin; nothing is credited.</summary>
    public override void WhenCollected(Collider collider)
    {
        base.WhenCollected(collider);
    }
}
