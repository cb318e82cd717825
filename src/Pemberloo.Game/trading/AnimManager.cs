/*
 * A pressed button's object name picks the bool set on that side's arm, and a coroutine rebinds
 * both animators a second later. That delayed reset then reads the two decisions in TradeManager
 * and starts EndOfTrade if both are Deal.
 */
using static Pemberloo.Game.Trading.TradeManager;
using Pemberloo.Game.Common;

namespace Pemberloo.Game.Trading;

/// <summary>The arm and button animations of both sides, and the button reset that may start the ending.</summary>
public sealed class AnimManager : Behaviour
{
    public Animator? PlayerArm;
    public Animator? EnemyArm;
    public Animator[] PlayerBtns = [];
    public Animator[] EnemyBtns = [];

    public void PlayerButtonPush(Animator anim) => Push(PlayerArm, anim);

    public void EnemyButtonPush(Animator anim) => Push(EnemyArm, anim);

    private void Push(Animator? arm, Animator button)
    {
        var armParameter = button.gameObject.name switch
        {
            "Deny" => "isDeny",
            "Nego" => "isNego",
            "Deal" => "isDeal",
            _ => null,
        };
        // A button of another name sets no parameter, yet the delayed reset below still runs for
        // it.
        if (armParameter is not null)
        {
            arm?.SetBool(armParameter, true);
            button.SetBool("Push", true);
        }
        StartCoroutine(AnimInit(arm, button));
    }

    public IEnumerator AnimInit(Animator? arm, Animator btn)
    {
        yield return YieldInstructionCache.WaitForSecondsRealtime(1f);
        // Either animator may have been destroyed during the wait, so both are tested again.
        if (arm) arm!.Rebind();
        if (btn) btn.Rebind();
        var tm = TradeManager.Instance;
        if (tm is not null && tm.playerState == TradeState.Deal && tm.enemyState == TradeState.Deal)
            tm.StartCoroutine(tm.EndOfTrade());
    }
}
