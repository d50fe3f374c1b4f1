using Varnhold.Platform.Core;

/// <summary>A tutorial hint: it goes away at the first press after it is shown.</summary>
public class Tutorial : Behaviour
{
    /// <summary>Nothing to join.</summary>
    public void RegisterEvents() { }

    protected override void Update()
    {
        DestroyTutorial();
    }

    /// <summary>Removes the hint if the pointer went down in this frame.</summary>
    public void DestroyTutorial()
    {
        if (Engine.Pointer.PressedThisFrame) Destroy(GameObject);
    }
}
