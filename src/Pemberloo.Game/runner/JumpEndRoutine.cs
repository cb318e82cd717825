using Pemberloo.Game.Common;

namespace Pemberloo.Game.Runner;

/// <summary>The end of a jump: 0.1 s of real time, then the pad's and the card's "Jump" flags off.</summary>
internal sealed class JumpEndRoutine : PooledRoutine<JumpEndRoutine>
{
    private static readonly WaitForSecondsRealtime JumpTime;

    // Looked up when the first routine is made (the pool's preparation), not at the first jump.
    static JumpEndRoutine() => JumpTime = YieldInstructionCache.WaitForSecondsRealtime(0.1f);

    private Jump? _pad;
    private Collider? _other;

    internal static JumpEndRoutine Start(Jump pad, Collider other)
    {
        var r = Take();
        r._pad = pad;
        r._other = other;
        return r;
    }

    protected override bool Advance()
    {
        if (step++ == 0)
        {
            Current = JumpTime;
            return true;
        }
        _pad!.SetJump(_other!, false);
        return false;
    }

    protected override void Clear()
    {
        _pad = null;
        _other = null;
    }
}
