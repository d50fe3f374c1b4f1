using Extensions;
using Varnhold.Platform.Core;

namespace Varnhold.Managers;

/// <summary>The player's army.</summary>
public class ArmyManager : SingletonDestroyable<ArmyManager>
{
    private GameObject? _mainCharacter;

    /// <summary>The army's leader; the first ally found at start-up.</summary>
    public GameObject? MainCharacter { get => _mainCharacter; set => _mainCharacter = value; }

    /// <summary>Finds the army and its island.</summary>
    public virtual void Initialize() { }

    /// <summary>Joins the events the army follows.</summary>
    public virtual void RegisterEvents() { }
}
