/*
 * Builds two controllers in which a Bool parameter moves the idle state into a clip that does not
 * loop. No transition leads back to idle, so a state once entered has no way out within the
 * controller.
 */
namespace Pemberloo.Game.Scenes;

/// <summary>The trading scene's animator controllers: a button's press and an arm's decision stamps.</summary>
internal static class TradeAnimation
{
    public static AnimatorController ButtonController()
    {
        var c = new AnimatorController { name = "TradeButton" };
        c.AddParameter("Push", AnimatorControllerParameterType.Bool);
        var idle = c.AddState("Idle");
        var press = new AnimationClip("Push");
        press.SetLocalScale("", true, (0f, Vector3.One), (0.08f, new Vector3(0.86f)), (0.22f, new Vector3(1.1f)), (0.4f, Vector3.One));
        var pushed = c.AddState("Pushed", press, loop: false);
        idle.AddTransition(pushed).When("Push");
        return c;
    }

    public static AnimatorController ArmController()
    {
        var c = new AnimatorController { name = "TradeArm" };
        var idle = c.AddState("Idle");
        // Each stamp string names the clip, the state and the animated object alike, so renaming
        // one means renaming the object in the arm too.
        foreach (var (parameter, stamp) in new[] { ("isDeny", "DenyStamp"), ("isNego", "NegoStamp"), ("isDeal", "DealStamp") })
        {
            c.AddParameter(parameter, AnimatorControllerParameterType.Bool);
            var clip = new AnimationClip(stamp);
            clip.SetActive(stamp, (0f, true));
            // The stamp drops from 2.2 to 0.92, settles at full size by 0.26 s, and the equal last
            // key holds it there until 1 s.
            clip.SetLocalScale(stamp, true, (0f, new Vector3(2.2f)), (0.16f, new Vector3(0.92f)), (0.26f, Vector3.One), (1f, Vector3.One));
            var state = c.AddState(stamp, clip, loop: false);
            idle.AddTransition(state).When(parameter);
        }
        return c;
    }
}
