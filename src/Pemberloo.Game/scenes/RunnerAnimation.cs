namespace Pemberloo.Game.Scenes;

/// <summary>The course's animator controllers: the card's "Evolution", "Jump" and "Final" states, the pads and the special gate.</summary>
public static class RunnerAnimation
{
    /// <summary>Card animator on the player object; its clips move the card body (child "CardBody").</summary>
    public static AnimatorController CardController(float bodyHeight)
    {
        var c = new AnimatorController { name = "Card" };
        c.AddParameter("Evolution", AnimatorControllerParameterType.Bool);
        c.AddParameter("Jump", AnimatorControllerParameterType.Bool);
        c.AddParameter("Final", AnimatorControllerParameterType.Bool);

        var idle = c.AddState("Idle");
        var pulse = new AnimationClip("Evolution");
        pulse.SetLocalScale("CardBody", true, (0f, Vector3.One), (0.15f, new Vector3(1.25f)), (0.4f, Vector3.One));
        var evolution = c.AddState("Evolution", pulse, loop: false);
        var hop = new AnimationClip("Jump");
        hop.SetLocalPosition("CardBody", true, (0f, new Vector3(0, bodyHeight, 0)), (0.35f, new Vector3(0, bodyHeight + 12f, 0)), (0.7f, new Vector3(0, bodyHeight, 0)));
        hop.SetLocalEulerAngles("CardBody", false, (0f, Vector3.Zero), (0.7f, new Vector3(360f, 0, 0)));
        var jump = c.AddState("Jump", hop, loop: false);
        var spin = new AnimationClip("Final");
        spin.SetLocalEulerAngles("CardBody", false, (0f, Vector3.Zero), (1.2f, new Vector3(0, 360f, 0)), (3f, new Vector3(0, 360f, 0)));
        spin.SetLocalScale("CardBody", true, (0f, Vector3.One), (0.6f, new Vector3(1.3f)), (3f, new Vector3(1.3f)));
        var final = c.AddState("Final", spin, loop: false);

        idle.AddTransition(evolution).When("Evolution");
        idle.AddTransition(jump).When("Jump");
        evolution.AddTransition(idle).ExitAt(1f);
        jump.AddTransition(idle).ExitAt(1f);
        c.AddAnyStateTransition(final).When("Final").canTransitionToSelf = false;
        return c;
    }

    /// <summary>Jump pad holder: the pad ("Pad") springs up while "Jump" is set.</summary>
    public static AnimatorController PadController()
    {
        var c = new AnimatorController { name = "Pad" };
        c.AddParameter("Jump", AnimatorControllerParameterType.Bool);
        var idle = c.AddState("Idle");
        var spring = new AnimationClip("Spring");
        spring.SetLocalScale("Pad", true, (0f, Vector3.One), (0.1f, new Vector3(1.1f, 3f, 1.1f)), (0.4f, Vector3.One));
        var jump = c.AddState("Jump", spring, loop: false);
        idle.AddTransition(jump).When("Jump");
        jump.AddTransition(idle).ExitAt(1f);
        return c;
    }

    /// <summary>The special gate holder's idle bob of its picture; the gate disables one of the two animators on its first frame.</summary>
    public static AnimatorController SpecialGateHolderController(Vector3 picturePosition)
    {
        var c = new AnimatorController { name = "SpecialGateHolder" };
        var bob = new AnimationClip("Bob");
        bob.SetLocalPosition("Picture", true, (0f, picturePosition), (0.8f, picturePosition + new Vector3(0, 1.2f, 0)), (1.6f, picturePosition));
        c.AddState("Bob", bob, loop: true);
        return c;
    }

    /// <summary>The special gate's own pulse of its arch.</summary>
    public static AnimatorController SpecialGateController(Vector3 archScale)
    {
        var c = new AnimatorController { name = "SpecialGate" };
        var pulse = new AnimationClip("Pulse");
        pulse.SetLocalScale("Arch", true, (0f, archScale), (0.5f, archScale * 1.08f), (1f, archScale));
        c.AddState("Pulse", pulse, loop: true);
        return c;
    }
}
