using Extensions;
using Varnhold.Platform.Core;

namespace Varnhold.Managers;

/// <summary>The computer opponent's army and its decisions.</summary>
public class AIManager : SingletonDestroyable<AIManager>
{
    private GameObject? _mainEnemy;
    private bool _isAIActive;

    /// <summary>The enemy's leader; the first enemy found at start-up.</summary>
    public GameObject? MainEnemy { get => _mainEnemy; set => _mainEnemy = value; }

    /// <summary>The opponent may decide and move.</summary>
    public bool IsAIActive { get => _isAIActive; set => _isAIActive = value; }

    /// <summary>Finds the enemy army and its island.</summary>
    public virtual void Initialize() { }

    /// <summary>Nothing to join.</summary>
    public virtual void RegisterEvents() { }

    /// <summary>Makes one decision: picks a target island and starts the move after the AI delay.</summary>
    public virtual void PickIslandAndStartEnemyArmyMovement() { }
}
