using Pemberloo.Game.Common;

namespace Pemberloo.Game.Runner;

/// <summary>A jump pad: the card and the pad play their "Jump" animations for 0.1 s.</summary>
public sealed class Jump : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!Contact.IsPlayer(other)) return;
        SetJump(other, true);
        StartCoroutine(SetFalse(other));
    }

    private void SetJump(Collider other, bool on)
    {
        Contact.PlayerOf(other)?.anim?.SetBool("Jump", on);
        transform.parent?.GetComponent<Animator>()?.SetBool("Jump", on);
    }

    public IEnumerator SetFalse(Collider other)
    {
        yield return YieldInstructionCache.WaitForSecondsRealtime(0.1f);
        SetJump(other, false);
    }
}
