namespace Pemberloo.Game.Runner;

/// <summary>A jump pad: the card and the pad play their "Jump" animations for 0.1 s.</summary>
public sealed class Jump : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!Contact.IsPlayer(other)) return;
        SetJump(other, true);
        RunCoroutine(SetFalse(other));
    }

    internal void SetJump(Collider other, bool on)
    {
        Contact.PlayerOf(other)?.anim?.SetBool("Jump", on);
        transform.parent?.GetComponent<Animator>()?.SetBool("Jump", on);
    }

    /// <summary>0.1 s of real time, then both "Jump" animations off (a pooled routine).</summary>
    public IEnumerator SetFalse(Collider other) => JumpEndRoutine.Start(this, other);
}
