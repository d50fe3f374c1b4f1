using Varnhold.Platform.Core;

/// <summary>A tutorial hint: it goes away at the first press after it is shown, or at the first order given from the keyboard.</summary>
public class Tutorial : Behaviour
{
    public void RegisterEvents() { }

    protected override void Update()
    {
        DestroyTutorial();
    }

    /// <summary>Removes the hint if the pointer went down in this frame, or once the army is on its way (an order sent with the keys).</summary>
    public void DestroyTutorial()
    {
        if (Engine.Pointer.PressedThisFrame || Engine.FindObjectOfType<Varnhold.Managers.ArmyManager>() is { IsArmyMoving: true }) Destroy(GameObject);
    }
}
