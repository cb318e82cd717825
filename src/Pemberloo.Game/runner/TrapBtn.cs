namespace Pemberloo.Game.Runner;

/// <summary>A switch before a trap: touching it removes the trap and itself.</summary>
public sealed class TrapBtn : Behaviour
{
    public GameObject? Trap;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Contact.IsPlayer(other)) return;
        Trap?.SetActive(false);
        gameObject.SetActive(false);
    }
}
