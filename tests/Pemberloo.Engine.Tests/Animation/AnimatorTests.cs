/*
 * Drives animators frame by frame through an EngineHost and checks parameters, transitions, clip
 * playback, blending, copying and allocation. Many tests build a Rig, a small object tree with a
 * ready state machine, set parameters or call Play, step the host, then read the state and the
 * transforms. The host is created before the objects in each test, and time moves only when the
 * test steps it. Expected poses follow from the rig's linear curves, so body height is twice the
 * seconds spent in Rise, up to one second.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Card (animator) ─ Body (at x = 1) ─ Glow (inactive). States: Idle (no clip, default), Rise (Body
    /// climbs y 0 → 2 and turns y 0 → 90° over 1 s; Glow comes on at 0.5 s), Jump (0.5 s, once).
    /// </summary>
    private sealed class Rig
    {
        public readonly Animator anim;
        public readonly Transform body;
        public readonly GameObject glow;
        public readonly AnimationClip rise;

        /// <summary>
        /// loopRise decides what happens after one second in Rise: wrap to the start of the clip,
        /// or stay on its last pose.
        /// </summary>
        public Rig(bool loopRise = true)
        {
            var card = new GameObject("Card");
            body = new GameObject("Body").transform;
            body.SetParent(card.transform, false);
            // An offset on x, which no clip drives, lets tests show that animating y leaves x
            // alone and that a rebind gives back (1, 0, 0) and not zero.
            body.localPosition = new Vector3(1, 0, 0);
            glow = new GameObject("Glow");
            glow.transform.SetParent(body, false);
            // Glow starts inactive, so that is the value restored when a state without an
            // activation track takes over.
            glow.SetActive(false);

            rise = new AnimationClip("Rise");
            rise.SetCurve("Body", AnimatedProperty.LocalPositionY, AnimationCurve.Linear(0, 0, 1, 2));
            // The property is given by its text name here and by enum value in the line before;
            // the tests read both results from the same transform.
            rise.SetCurve("Body", "localEulerAngles.y", AnimationCurve.Linear(0, 0, 1, 90));
            rise.SetActive("Body/Glow", (0f, false), (0.5f, true));
            // Jump drives only the scale, and its last key at 0.5 s sets the length that
            // normalized time is measured against.
            var jump = new AnimationClip("Jump");
            jump.SetCurve("Body", AnimatedProperty.LocalScaleY, AnimationCurve.Linear(0, 1, 0.5f, 2));

            anim = card.AddComponent<Animator>();
            anim.AddParameter("Rising", false);
            anim.AddParameter("Jump", AnimatorControllerParameterType.Trigger);
            // The first state added is the one the animator starts in; tests expect Idle without
            // calling Play.
            anim.AddState("Idle");
            anim.AddState("Rise", rise, loop: loopRise);
            anim.AddState("Jump", jump, loop: false);
            anim.AddTransition("Idle", "Rise").When("Rising");
            anim.AddTransition("Rise", "Idle").WhenNot("Rising");
            // Jump can be entered from whichever state is current, so it needs no transition of
            // its own from Idle or Rise.
            anim.AddAnyStateTransition("Jump").When("Jump");
            // No condition is attached: Jump returns to Idle once normalized time reaches 1, which
            // is 0.5 s for this clip.
            anim.AddTransition("Jump", "Idle").ExitAt(1f);
        }

        /// <summary>Plays Rise and holds the bool that keeps it there.</summary>
        public void PlayRise()
        {
            // Without this bool the WhenNot transition would take Rise back to Idle during the
            // following steps. Play then enters Rise directly, so the clip starts at zero and
            // stepped seconds match clip seconds.
            anim.SetBool("Rising", true);
            anim.Play("Rise");
        }

        public string State
        {
            // Finds the name by testing the current state info against the controller's states,
            // since the info is matched by name and hash. "?" means that none matched.
            get
            {
                var info = anim.GetCurrentAnimatorStateInfo(0);
                foreach (var s in anim.runtimeAnimatorController.states)
                    if (info.IsName(s.name)) return s.name;
                return "?";
            }
        }
    }

    [Fact]
    public void ParametersStartAtTheirDefaultsAndUnknownNamesWarnOnce()
    {
        using var host = new EngineHost();
        var a = new GameObject("a").AddComponent<Animator>();
        a.AddParameter("On", true);
        a.AddParameter("Level", AnimatorControllerParameterType.Int, 3);
        a.AddParameter("Speed", AnimatorControllerParameterType.Float, 1.5f);
        a.AddParameter("Go", AnimatorControllerParameterType.Trigger);

        Assert.True(a.GetBool("On"));
        Assert.Equal(3, a.GetInteger("Level"));
        Assert.Equal(1.5f, a.GetFloat("Speed"));
        Assert.False(a.IsTriggerSet("Go"));

        a.SetBool("On", false);
        // Setting by hash must reach the same parameter that is read back by name below.
        a.SetInteger(Animator.StringToHash("Level"), 7);
        a.SetFloat("Speed", -2f);
        a.SetTrigger("Go");
        Assert.False(a.GetBool("On"));
        Assert.Equal(7, a.GetInteger("Level"));
        Assert.Equal(-2f, a.GetFloat("Speed"));
        Assert.True(a.IsTriggerSet("Go"));
        a.ResetTrigger("Go");
        Assert.False(a.IsTriggerSet("Go"));

        a.SetBool("Missing", true);
        Assert.False(a.GetBool("Missing"));
        // Both the set and the get above used the missing name, yet one warning is expected. The
        // get still answers false.
        Assert.Equal(1, host.Log.Count("'Missing' does not exist"));

        a.SetFloat("On", 1f);                 // wrong type: refused
        // On was false before the refused call, so a value of 1 taken as a bool would show up here
        // as true.
        Assert.False(a.GetBool("On"));
        Assert.True(host.Log.Contains("is a Bool, not a Float"));
    }

    [Fact]
    public void BoolTransitionsGoBothWaysAndStateInfoAnswersToBothNames()
    {
        using var host = new EngineHost();
        var rig = new Rig();
        // The first step runs with Rising false, which shows that Idle is kept until a condition
        // is met.
        host.Step();
        Assert.Equal("Idle", rig.State);

        rig.anim.SetBool("Rising", true);
        host.Step();
        var info = rig.anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Rise"));
        // The state answers to its short name and to the name prefixed with its layer; the two
        // hashes below correspond to these two forms.
        Assert.True(info.IsName("Base Layer.Rise"));
        Assert.False(info.IsName("Idle"));
        Assert.Equal(Animator.StringToHash("Rise"), info.shortNameHash);
        Assert.Equal(Animator.StringToHash("Base Layer.Rise"), info.fullPathHash);
        // Length comes from the clip, whose last keys are at 1 s.
        Assert.Equal(1f, info.length);

        // More steps with Rising still true show that Rise is kept, not left again by the reverse
        // transition.
        host.Step(5);
        Assert.Equal("Rise", rig.State);
        rig.anim.SetBool("Rising", false);
        host.Step();
        Assert.Equal("Idle", rig.State);
    }

    [Fact]
    public void TriggerIsConsumedByTheTransitionItFiresOnlyOnce()
    {
        using var host = new EngineHost();
        var rig = new Rig();
        host.Step();
        rig.anim.SetTrigger("Jump");
        host.Step();
        Assert.Equal("Jump", rig.State);
        // The trigger is cleared in the same step that takes the transition. Left set, it would
        // fire the any-state transition again.
        Assert.False(rig.anim.IsTriggerSet("Jump"));

        // Not restarted by a leftover trigger: time in the state keeps growing.
        host.Step(6);
        // Six frames of 1/60 s are 0.1 s, a fifth of the 0.5 s clip, so 0.2 is expected. The step
        // that entered Jump adds no time of its own.
        var t = rig.anim.GetCurrentAnimatorStateInfo(0).normalizedTime;
        Assert.Equal(6f / 60f / 0.5f, t, 3);

        // The once-only state leaves at its exit time (0.5 s in).
        host.StepSeconds(0.45f);
        Assert.Equal("Idle", rig.State);
        Assert.Equal(1f, rig.body.localScale.Y, 4);   // Idle does not drive the scale: back to its captured value
    }

    [Fact]
    public void TriggerStaysSetUntilATransitionCanUseIt()
    {
        using var host = new EngineHost();
        var a = new GameObject("a").AddComponent<Animator>();
        a.AddParameter("Armed", false);
        a.AddParameter("Fire", AnimatorControllerParameterType.Trigger);
        a.AddState("Wait");
        a.AddState("Shot");
        // Chained conditions must hold together, so Fire alone cannot take this transition.
        a.AddTransition("Wait", "Shot").When("Armed").When("Fire");
        a.SetTrigger("Fire");
        host.Step(3);
        // Three steps pass with the trigger set and Armed false; a trigger is used up by a
        // transition that is taken, not by being tested.
        Assert.True(a.IsTriggerSet("Fire"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Wait"));
        a.SetBool("Armed", true);
        host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Shot"));
        Assert.False(a.IsTriggerSet("Fire"));
    }

    /// <summary>
    /// Each row reads as value, mode, threshold: 3 Greater 2 is taken. The comparisons are strict,
    /// so 3 Greater 3 and 0.5 Less 0.5 leave the animator in From.
    /// </summary>
    [Theory]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 2f, 3f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 3f, 3f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Less, 3f, 2f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 3f, 3f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 3f, 4f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 3f, 4f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.51f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, -1f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Equals, 0.25f, 0.25f, true)]
    public void NumberConditionsCompareWithTheThreshold(AnimatorControllerParameterType type, AnimatorConditionMode mode, float threshold, float value, bool taken)
    {
        using var host = new EngineHost();
        var a = new GameObject("a").AddComponent<Animator>();
        a.AddParameter("N", type);
        a.AddState("From");
        a.AddState("To");
        a.AddTransition("From", "To").AddCondition(mode, threshold, "N");
        // The setter must match the parameter's type, because a mismatched one is refused and the
        // value would stay at its default. The Int rows use whole numbers, so the cast loses
        // nothing.
        if (type == AnimatorControllerParameterType.Int) a.SetInteger("N", (int)value);
        else a.SetFloat("N", value);
        host.Step();
        Assert.Equal(taken, a.GetCurrentAnimatorStateInfo(0).IsName("To"));
    }

    [Fact]
    public void ClipMovesAndTurnsTheChildOverTimeAndLoops()
    {
        using var host = new EngineHost();
        var rig = new Rig();
        rig.PlayRise();
        // Half of the one-second clip gives half of each range: y 1 of 2 and 45 of 90 degrees.
        host.StepSeconds(0.5f);
        Assert.Equal(1f, rig.body.localPosition.Y, 3);
        Assert.Equal(1f, rig.body.localPosition.X, 5);           // not driven: left alone
        Assert.Equal(45f, rig.body.localEulerAngles.Y, 2);
        Assert.Equal(0.5f, rig.anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);

        host.StepSeconds(0.75f);                                  // 1.25 s: a quarter into the second loop
        Assert.Equal(0.5f, rig.body.localPosition.Y, 3);
        // The pose wraps but normalized time does not: 1.25 means one full pass plus a quarter,
        // and the quarter gives the height 0.25 × 2 = 0.5.
        Assert.Equal(1.25f, rig.anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void OnceOnlyClipHoldsItsLastPose()
    {
        using var host = new EngineHost();
        var rig = new Rig(loopRise: false);
        rig.PlayRise();
        // Half a second past the end. A looping clip would be back at height 1 and 45 degrees
        // here, so 2 and 90 prove the hold.
        host.StepSeconds(1.5f);
        Assert.Equal(2f, rig.body.localPosition.Y, 4);
        Assert.Equal(90f, rig.body.localEulerAngles.Y, 2);
    }

    [Fact]
    public void ActivationKeysSwitchTheObjectAndLeavingTheStateRestoresIt()
    {
        using var host = new EngineHost();
        var rig = new Rig();
        rig.anim.SetBool("Rising", true);
        // 0.4 s and then 0.6 s lie on either side of the key at 0.5 s, far enough away that a
        // frame of rounding does not matter.
        host.StepSeconds(0.4f);
        Assert.False(rig.glow.activeSelf);
        host.StepSeconds(0.2f);
        Assert.True(rig.glow.activeSelf);
        Assert.True(rig.glow.activeInHierarchy);

        rig.anim.SetBool("Rising", false);
        // The transition has no duration, so one step both changes the state and puts back what
        // Rise had driven.
        host.Step();
        Assert.Equal("Idle", rig.State);
        Assert.False(rig.glow.activeSelf);                       // Idle does not drive it: back to its captured state
        Assert.Equal(0f, rig.body.localPosition.Y, 5);
        Assert.Equal(Quaternion.Identity, rig.body.localRotation);
    }

    [Fact]
    public void RebindReturnsParametersStateAndPoseToTheirDefaults()
    {
        using var host = new EngineHost();
        var rig = new Rig();
        rig.anim.SetBool("Rising", true);
        host.StepSeconds(0.75f);
        // Set but not stepped, so the trigger is still pending when Rebind is called and must be
        // cleared by it.
        rig.anim.SetTrigger("Jump");
        Assert.NotEqual(0f, rig.body.localPosition.Y);
        Assert.True(rig.glow.activeSelf);

        // The checks that follow run without a step in between: Rebind has to restore parameters,
        // state and pose at once.
        rig.anim.Rebind();

        Assert.False(rig.anim.GetBool("Rising"));
        Assert.False(rig.anim.IsTriggerSet("Jump"));
        Assert.Equal("Idle", rig.State);
        Assert.Equal(0f, rig.anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(new Vector3(1, 0, 0), rig.body.localPosition);
        Assert.Equal(Quaternion.Identity, rig.body.localRotation);
        Assert.Equal(Vector3.One, rig.body.localScale);
        Assert.False(rig.glow.activeSelf);

        // Further steps would expose a parameter that survived the rebind, as it would start Rise
        // or Jump again.
        host.Step(3);
        Assert.Equal("Idle", rig.State);
        Assert.Equal(new Vector3(1, 0, 0), rig.body.localPosition);
    }

    [Fact]
    public void SpeedTimeScaleAndUnscaledModeDecideHowFarTheAnimatorMoves()
    {
        using var host = new EngineHost();
        var scaled = new Rig();
        var unscaled = new Rig();
        var fast = new Rig();
        var off = new Rig();
        unscaled.anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        fast.anim.speed = 2f;
        // Play is called on the rig named off as well, before it is disabled, so its zero height
        // comes from not being advanced and not from sitting in Idle.
        foreach (var r in new[] { scaled, unscaled, fast, off }) r.PlayRise();
        off.anim.enabled = false;

        // A quarter second gives height 0.5 at normal speed and 1 at double speed.
        host.StepSeconds(0.25f);
        Assert.Equal(0.5f, scaled.body.localPosition.Y, 3);
        Assert.Equal(1f, fast.body.localPosition.Y, 3);
        Assert.Equal(0f, off.body.localPosition.Y, 5);

        Time.timeScale = 0f;
        // With game time stopped, the unscaled animator goes from 0.25 s to 0.5 s and reaches
        // height 1, while the scaled one stays at 0.5.
        host.StepSeconds(0.25f);
        Assert.Equal(0.5f, scaled.body.localPosition.Y, 3);     // frozen with the game
        Assert.Equal(1f, unscaled.body.localPosition.Y, 3);     // real time goes on
    }

    [Fact]
    public void DisablingResetsParametersAndStateUnlessAskedToKeepThem()
    {
        using var host = new EngineHost();
        var reset = new Rig();
        var keep = new Rig();
        // Must be set before the object is deactivated below, as that is the moment it decides
        // about.
        keep.anim.keepAnimatorStateOnDisable = true;
        foreach (var r in new[] { reset, keep })
        {
            // Two steps are enough to enter Rise, so there is a state to lose. The second pass
            // also steps the first rig, which stays in Idle because its bool is back at false.
            r.anim.SetBool("Rising", true);
            host.Step(2);
            r.anim.gameObject.SetActive(false);
            r.anim.gameObject.SetActive(true);
        }
        Assert.Equal("Idle", reset.State);
        Assert.False(reset.anim.GetBool("Rising"));
        Assert.Equal("Rise", keep.State);
        Assert.True(keep.anim.GetBool("Rising"));
    }

    [Fact]
    public void CrossfadeBlendsFromOnePoseToTheNext()
    {
        using var host = new EngineHost();
        var go = new GameObject("a");
        var child = new GameObject("C").transform;
        child.SetParent(go.transform, false);
        var low = new AnimationClip("low");
        // Both clips hold a constant position, 0 here and 2 in the other, so the child's height is
        // twice the blend weight whatever time the clips are at.
        low.SetLocalPosition("C", (0f, Vector3.Zero), (1f, Vector3.Zero));
        var high = new AnimationClip("high");
        high.SetLocalPosition("C", (0f, new Vector3(0, 2, 0)), (1f, new Vector3(0, 2, 0)));
        var a = go.AddComponent<Animator>();
        a.AddParameter("Up", false);
        a.AddState("Low", low);
        a.AddState("High", high);
        a.AddTransition("Low", "High").When("Up").Over(0.5f);

        host.Step();
        a.SetBool("Up", true);
        host.Step();                             // the transition starts
        Assert.True(a.IsInTransition(0));
        // Half of the 0.5 s crossfade gives weight 0.5 and height 1. During the blend High is
        // reported as the next state, and it becomes the current one when the blend ends.
        host.StepSeconds(0.25f);
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("High"));
        Assert.Equal(1f, child.localPosition.Y, 1);
        // 0.55 s in total is past the end of the blend, so the pose is that of High alone.
        host.StepSeconds(0.3f);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("High"));
        Assert.Equal(2f, child.localPosition.Y, 4);
    }

    [Fact]
    public void ExitTimeOnALoopingStateWaitsForTheNextPassWhenConditionsComeLate()
    {
        using var host = new EngineHost();
        var a = new GameObject("a").AddComponent<Animator>();
        a.AddParameter("Done", false);
        a.AddState("Loop");                      // no clip: one second per cycle
        a.AddState("Next");
        // Both the condition and the exit time must be met; the exit time comes round once in
        // every cycle.
        a.AddTransition("Loop", "Next").When("Done").ExitAt(0.5f);
        // The pass at 0.5 s goes by while Done is still false, so the chance is missed and the
        // next one is at 1.5 s.
        host.StepSeconds(0.6f);
        a.SetBool("Done", true);
        host.StepSeconds(0.8f);                  // 1.4 s: not yet at the next 0.5
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Loop"));
        host.StepSeconds(0.15f);                 // past 1.5
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Next"));
    }

    [Fact]
    public void CopiesAnimateTheirOwnChildren()
    {
        using var host = new EngineHost();
        var rig = new Rig();
        // Clip paths are relative to the animator's own object, so "Body" in the copy has to
        // resolve to the copy's child and not to the original's.
        var copy = Object.Instantiate(rig.anim.gameObject);
        var copyAnim = copy.GetComponent<Animator>()!;
        var copyBody = copy.transform.Find("Body")!;
        copyAnim.SetBool("Rising", true);
        copyAnim.Play("Rise");
        host.StepSeconds(0.5f);
        Assert.Equal(1f, copyBody.localPosition.Y, 3);
        // The original was never told to rise; movement here would mean that the two share
        // parameters, state or targets.
        Assert.Equal(0f, rig.body.localPosition.Y, 5);
        Assert.Equal("Idle", rig.State);
    }

    [Fact]
    public void MissingTargetsAndEmptyControllersAreHarmless()
    {
        using var host = new EngineHost();
        var go = new GameObject("a");
        var clip = new AnimationClip("c");
        // The path names an object that does not exist. The clip still plays, and three steps must
        // give one warning, not one per frame.
        clip.SetCurve("Nowhere/Child", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0, 0, 1, 1));
        var a = go.AddComponent<Animator>();
        a.AddState("S", clip);
        var empty = new GameObject("b").AddComponent<Animator>();
        host.Step(3);
        Assert.Equal(1, host.Log.Count("no object at path 'Nowhere/Child'"));
        // An animator without states answers with a default info instead of throwing, and Play and
        // Rebind on it must return normally too.
        Assert.Equal(default, empty.GetCurrentAnimatorStateInfo(0));
        empty.Play("Nothing");
        empty.Rebind();
        Assert.True(host.Log.Contains("could not find state 'Nothing'"));
    }

    [Fact]
    public void AdvancingAnimatorsDoesNotAllocate()
    {
        using var host = new EngineHost();
        var rigs = new[] { new Rig(), new Rig(), new Rig() };
        rigs[1].PlayRise();
        rigs[2].anim.CrossFade("Jump", 0.3f);
        // Warm-up: one-time allocations from first use happen here, before the counter is read.
        host.Step(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 240; i++)
        {
            // Flips every 30 frames, so the loop covers entering and leaving Rise as well as plain
            // playback; the trigger below also restarts Jump now and then.
            rigs[0].anim.SetBool("Rising", i % 60 < 30);
            if (i % 50 == 0) rigs[2].anim.SetTrigger("Jump");
            // The runner is called directly so that allocations elsewhere in a host step are not
            // counted.
            AnimationRunner.Update(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
