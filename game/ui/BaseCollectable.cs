using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;

namespace Varnhold.Collectables;

/// <summary>A pickup placed in a level: whatever enters its trigger collects it.</summary>
public class BaseCollectable : Behaviour
{
    private int _attributeAmount;

    /// <summary>The amount the pickup carries; the level sets it.</summary>
    protected internal int AttributeAmount { get => _attributeAmount; set => _attributeAmount = value; }

    /// <summary>Nothing to set up.</summary>
    public void Initialize() { }

    public void RegisterEvents() { }

    /// <summary>Any collider collects the pickup; there is no filter on who touches it.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        WhenCollected(other);
    }

    /// <summary>The pickup goes away.</summary>
    public virtual void WhenCollected(Collider collider)
    {
        Destroy(GameObject);
    }
}
