/*
 * When the player enters the trigger, takes ten gems from the game manager's count, then runs the
 * loss flash on that player.
 */
namespace Pemberloo.Game.Runner;

/// <summary>A trap: ten gems lost and a loss effect.</summary>
public sealed class Trap : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!Contact.IsPlayer(other)) return;
        var gm = GameManager.Instance;
        if (gm is null) return;
        gm.gemCount -= 10;
        // The trap hosts this coroutine, so deactivating the trap mid-flash would cut it short.
        RunCoroutine(BadEffect(other));
    }

    public IEnumerator BadEffect(Collider other) =>
        FlashEffects.Flash(Contact.PlayerOf(other), FlashEffects.Kind.Loss, startParticle: false, startBeforeOn: true);
}
