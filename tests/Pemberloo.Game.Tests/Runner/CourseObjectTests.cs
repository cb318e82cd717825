/*
 * Checks what each course object does when the card touches it, and that other bodies trigger
 * nothing. Every test builds its own rig, places objects far from the card and uses Touch to bring
 * one onto it for a single frame, which is one physics step. The results are read from the shared
 * game manager, player and hub. A contact changes the gem count in its own step, while the level
 * rule reacts in the next one, so tests that look at levels step once more. The special gate tests
 * add a simulated ads network when the ad flow matters.
 */
using System.Numerics;
using Pemberloo.Engine;
using Pemberloo.Game.Runner;
using Pemberloo.Platform.Screens;

namespace Pemberloo.Game.Tests.Runner;

/// <summary>Gates, gems, traps, jump pads and trap switches, touched by the card body's "Player" trigger.</summary>
public class CourseObjectTests
{
    private static Gate ValueGate(CourseRig rig, bool positive, int value)
    {
        var gate = rig.Place<Gate>(positive ? "GatePlus" : "GateMinus");
        // The label is only parented to the gate, not assigned to it; the gate must find it by
        // itself, which the calling test confirms after one frame.
        var label = new GameObject("Label").AddComponent<WorldTextLabel>();
        label.transform.SetParent(gate.transform, false);
        gate.isPositive = positive;
        gate.textPoint = value;
        return gate;
    }

    [Theory]
    [InlineData(true, 10, "+10", 10)]
    [InlineData(false, 10, "-10", -10)]
    [InlineData(false, 5, "-5", -5)]
    [InlineData(true, 0, "+0", 0)]
    public void AValueGateShowsItsSignedValueAndChangesTheGemCount(bool positive, int value, string label, int change)
    {
        using var rig = new CourseRig();
        var gate = ValueGate(rig, positive, value);
        rig.Host.Step();
        Assert.Same(gate.transform.GetChild(0).GetComponent<WorldTextLabel>(), gate.text);
        Assert.Equal(label, gate.text!.text);

        // Starting from 3, the rows give 13, -7, -2 and 3. None reaches the 20 needed for a level,
        // and at level 0 a negative count is left alone, so the same values still hold a second
        // later.
        rig.Gm.gemCount = 3;
        rig.Touch(gate);
        Assert.Equal(3 + change, rig.Gm.gemCount);
        var p = rig.Player;
        Assert.Same(positive ? p.moneySound : p.downSound, p.audio!.clip);
        Assert.True((positive ? p.goodParticle : p.badParticle)!.gameObject.activeSelf);
        Assert.False((positive ? p.badParticle : p.goodParticle)!.gameObject.activeSelf);
        Assert.True(p.anim!.GetBool("Evolution"));
        // The Evolution flag falls after about 0.1 s and the particle after about one second;
        // these two waits add up to 1.02 s.
        rig.Host.StepSeconds(0.12f);
        Assert.False(p.anim.GetBool("Evolution"));
        rig.Host.StepSeconds(0.9f);
        Assert.False((positive ? p.goodParticle : p.badParticle)!.gameObject.activeSelf);
        Assert.Equal(3 + change, rig.Gm.gemCount); // staying inside the gate counts once
    }

    [Fact]
    public void TwoGemsFromTwelveMakeTwentyTwoAndTheNextPhysicsStepLevelsUpLeavingTwo()
    {
        using var rig = new CourseRig();
        var first = rig.Place<Gem>("Gem");
        // The gem hides this child renderer on contact, while the gem object itself lives on for
        // its delayed removal.
        var mesh = new GameObject("Mesh").AddComponent<MeshRenderer>();
        mesh.transform.SetParent(first.transform, false);
        var second = rig.Place<Gem>("Gem");
        rig.Gm.gemCount = 12;

        rig.Touch(first);
        Assert.Equal(17, rig.Gm.gemCount);
        Assert.False(mesh.enabled); // only the mesh is hidden at once
        Assert.True(first.gameObject);
        Assert.Same(rig.Player.moneySound, rig.Player.audio!.clip);
        Assert.True(rig.Player.goodParticle!.gameObject.activeSelf);

        // The second gem lifts 17 to 22, past the 20 that a level costs. The level rule has
        // already run in this step, so 22 stays visible until the next one, which leaves level 1
        // with 22 - 20 = 2.
        rig.Touch(second);
        Assert.Equal((0, 22), (rig.Gm.currentLevel, rig.Gm.gemCount)); // contacts come after the step's level rule
        rig.Host.Step();
        Assert.Equal((1, 2), (rig.Gm.currentLevel, rig.Gm.gemCount));

        // With the two steps since the first contact this reaches 0.84 s, still short of the
        // removal; the next wait brings it to 1.14 s.
        rig.Host.StepSeconds(0.8f);
        Assert.True(first.gameObject);
        rig.Host.StepSeconds(0.3f);
        Assert.False(first.gameObject); // gone about a second after the contact
        Assert.False(rig.Player.goodParticle.gameObject.activeSelf);
    }

    [Fact]
    public void ATrapAtFiveOnLevelOneGoesToMinusFiveThenLevelZeroWithFifteen()
    {
        using var rig = new CourseRig();
        rig.Gm.currentLevel = 1;
        rig.Gm.gemCount = 5;
        var trap = rig.Place<Trap>("Trap");
        // The trap takes 10, so 5 becomes -5 while the level still stands. The following step pays
        // for the debt with one level: -5 + 20 = 15 at level 0, where the card has no frame.
        rig.Touch(trap);
        Assert.Equal((1, -5), (rig.Gm.currentLevel, rig.Gm.gemCount));
        var p = rig.Player;
        Assert.Same(p.downSound, p.audio!.clip);
        Assert.True(p.badParticle!.gameObject.activeSelf);
        Assert.True(p.badParticle.isPlaying); // the trap starts its particle explicitly
        rig.Host.Step();
        Assert.Equal((0, 15), (rig.Gm.currentLevel, rig.Gm.gemCount));
        Assert.False(rig.FrameImage.enabled);
    }

    [Fact]
    public void AJumpPadRaisesJumpOnTheCardAndThePadForATenthOfASecond()
    {
        using var rig = new CourseRig();
        // The animator sits on the pad's parent, which is where the pad has to look for it. Touch
        // moves only the pad, and the holder stays put.
        var holder = new GameObject("JumpPad");
        var padAnim = holder.AddComponent<Animator>();
        var controller = new AnimatorController { name = "Pad" };
        controller.AddParameter("Jump", AnimatorControllerParameterType.Bool);
        controller.AddState("Idle");
        padAnim.runtimeAnimatorController = controller;
        var pad = rig.Place<Jump>("Pad", holder.transform);

        rig.Touch(pad);
        Assert.True(rig.Player.anim!.GetBool("Jump"));
        Assert.True(padAnim.GetBool("Jump"));
        Time.timeScale = 0.1f; // the 0.1 s are real time
        // At this time scale 0.12 s of real time is only 0.012 s of game time, so a wait counted
        // in game time would still hold both flags up.
        rig.Host.StepSeconds(0.12f);
        Assert.False(rig.Player.anim.GetBool("Jump"));
        Assert.False(padAnim.GetBool("Jump"));
    }

    [Fact]
    public void ATrapSwitchRemovesItsTrapAndItselfSoTheTrapNeverFires()
    {
        using var rig = new CourseRig();
        var trap = rig.Place<Trap>("Trap");
        var button = rig.Place<TrapBtn>("TrapBtn");
        button.Trap = trap.gameObject;
        rig.Touch(button);
        Assert.False(trap.gameObject.activeSelf);
        Assert.False(button.gameObject.activeSelf);
        // An inactive trap reports no contact; had it fired, the count would be -10.
        rig.Touch(trap);
        Assert.Equal(0, rig.Gm.gemCount);
    }

    [Fact]
    public void ContactsOfAnythingButThePlayerChangeNothing()
    {
        using var rig = new CourseRig();
        // Ten lies between 0 and 20, so the level rule has no reason of its own to change the
        // count or the level.
        rig.Gm.gemCount = 10;
        var gate = ValueGate(rig, true, 10);
        var gem = rig.Place<Gem>("Gem");
        var trap = rig.Place<Trap>("Trap");
        var button = rig.Place<TrapBtn>("TrapBtn");
        var special = SpecialGate(rig, out _);
        // With the trap linked, a switch that wrongly reacted to the stranger would turn the trap
        // off and be noticed below.
        button.Trap = trap.gameObject;
        var final = rig.Place<Final>("Finish");
        rig.Host.Step();
        foreach (Component c in new Component[] { gate, gem, trap, button, special, final })
        {
            // Each object meets a stranger of its own for one frame and is then parked away from
            // that spot, so contacts do not mix.
            var stranger = rig.TouchWithStranger(c);
            Pemberloo.Engine.Object.Destroy(stranger);
            c.transform.position = new Vector3(500f, 0f, -500f);
        }
        // Waits well beyond the second after which a touched gem disappears, so that delayed
        // effects would show as well.
        rig.Host.StepSeconds(3.5f);
        Assert.Equal((0, 10), (rig.Gm.currentLevel, rig.Gm.gemCount));
        Assert.True(gem.gameObject);
        Assert.True(trap.gameObject.activeSelf);
        Assert.True(button.gameObject.activeSelf);
        Assert.False(rig.Gm.isActualImage);
        Assert.True(rig.Player.IsStart);
        Assert.False(rig.Hub.EngindUI!.activeSelf || rig.Hub.EndingUITwo!.activeSelf);
        Assert.Null(rig.Player.audio!.clip);
    }

    // --- the special-image gate -----------------------------------------------------------------------

    /// <summary>Holder (animator) with the gate at child 0 (own animator) and the picture renderer at child 1.</summary>
    private static Gate SpecialGate(CourseRig rig, out SpriteRenderer picture, float interval = 0.25f, int pictures = 3)
    {
        var holder = new GameObject("GateRewardMoving2");
        holder.AddComponent<Animator>();
        // The gate is parented before the picture is created, which gives them child indices 0 and
        // 1. Keep this order, since the layout is found by index.
        var gate = rig.Place<Gate>("SpecialGate", holder.transform);
        gate.gameObject.AddComponent<Animator>();
        gate.isReward = true;
        gate.changeImageTime = interval;
        for (var i = 0; i < pictures; i++) gate.actualImages.Add(CourseRig.Sprite("special" + i));
        picture = new GameObject("Picture").AddComponent<SpriteRenderer>();
        picture.transform.SetParent(holder.transform, false);
        // This sprite is not in the gate's list, so the first change of picture can be told from
        // the starting state.
        picture.sprite = CourseRig.Sprite("first");
        return gate;
    }

    [Theory]
    [InlineData(0, false, true)] // stage number 0: the holder's animator is switched off
    [InlineData(3, true, false)] // otherwise the gate's own
    public void TheSpecialGateSwitchesOffOneAnimatorByStageNumber(int stageNum, bool holderAnimatorOn, bool gateAnimatorOn)
    {
        using var rig = new CourseRig(stageNum: stageNum);
        var gate = SpecialGate(rig, out _);
        // The choice of animator is made in the gate's first frame, so it cannot be checked before
        // this step.
        rig.Host.Step();
        Assert.Equal(holderAnimatorOn, gate.transform.parent!.GetComponent<Animator>()!.enabled);
        Assert.Equal(gateAnimatorOn, gate.GetComponent<Animator>()!.enabled);
        Assert.Null(gate.text);
    }

    [Fact]
    public void TheSpecialGateCyclesItsPicturesAfterEachFullInterval()
    {
        using var rig = new CourseRig();
        var gate = SpecialGate(rig, out var picture, interval: 0.25f, pictures: 3);
        var first = picture.sprite;
        // With an interval of 0.25 s the checks fall at 0.2, 0.3, 0.56, 0.82 and 1.08 s: no
        // change, then pictures 0, 1, 2 and 0 again. The index keeps counting past the list's
        // length, which is why it ends at 4 and not at 1.
        rig.Host.StepSeconds(0.2f);
        Assert.Same(first, picture.sprite);
        rig.Host.StepSeconds(0.1f);
        Assert.Same(gate.actualImages[0], picture.sprite);
        rig.Host.StepSeconds(0.26f);
        Assert.Same(gate.actualImages[1], picture.sprite);
        rig.Host.StepSeconds(0.26f);
        Assert.Same(gate.actualImages[2], picture.sprite);
        rig.Host.StepSeconds(0.26f);
        Assert.Same(gate.actualImages[0], picture.sprite);
        Assert.Equal(4, gate.index);
    }

    /// <summary>
    /// The special illustration is the stage's entry 3, shown with frame 3 at level 3. The stage
    /// argument is an index into the rig's stage list, so it must match the stage the rig was built
    /// with.
    /// </summary>
    private static void AssertSpecialIllustration(CourseRig rig, int stage)
    {
        Assert.True(rig.Gm.isActualImage);
        Assert.Equal(3, rig.Gm.currentLevel);
        Assert.Same(rig.Stages.stageDataList[stage].girlIllust[3].texture, rig.Illustration.texture);
        Assert.True(rig.FrameImage.enabled);
        Assert.Same(rig.Cards.frameTexture[3], rig.FrameImage.texture);
    }

    [Fact]
    public void OnTheFirstStageTheSpecialGateShowsTheSpecialIllustrationWithoutAnAdAndTheLevelStaysThere()
    {
        using var rig = new CourseRig(stage: 0, ads: "latency=0.05");
        // Waiting until a rewarded ad is ready makes the later check meaningful: no ad screen
        // appears because of the stage, not because nothing was loaded.
        Assert.True(rig.RunUntil(() => rig.Ads!.HasLoaded(Pemberloo.Game.Services.ADMob.AdType.Rewarded), 2f));
        var gate = SpecialGate(rig, out _);
        rig.Run(0.1f);
        rig.Touch(gate);
        AssertSpecialIllustration(rig, 0);
        Assert.Same(rig.Player.moneySound, rig.Player.audio!.clip);
        Assert.True(rig.Player.goodParticle!.gameObject.activeSelf);
        rig.Run(0.5f);
        Assert.Equal(0, SystemScreens.Count);
        Assert.Null(Pemberloo.Game.Services.ADMob.OnRewardAdComplete);

        // Later gates, gems and traps still count, but the level stays.
        rig.Gm.gemCount = 100;
        // The gem adds 5 and the trap takes 10, so 100 ends at 95. Under the normal rule so many
        // gems would be traded for levels at 20 each; here three more steps take nothing.
        rig.Touch(rig.Place<Gem>("Gem"));
        rig.Touch(rig.Place<Trap>("Trap"));
        rig.Host.Step(3);
        Assert.Equal(95, rig.Gm.gemCount);
        AssertSpecialIllustration(rig, 0);
    }

    [Fact]
    public void FromTheSecondStageOnTheSpecialGateOffersARewardedAdAndTheRewardShowsTheIllustrationAgain()
    {
        using var rig = new CourseRig(stage: 2, ads: "latency=0.05,autoclose=watch");
        Assert.True(rig.RunUntil(() => rig.Ads!.HasLoaded(Pemberloo.Game.Services.ADMob.AdType.Rewarded), 2f));
        var gate = SpecialGate(rig, out _);
        rig.Run(0.1f);
        rig.Touch(gate);
        AssertSpecialIllustration(rig, 2); // at once, before any reward
        // The reward callback is registered in the contact's own step, before the ad screen is
        // looked for.
        Assert.NotNull(Pemberloo.Game.Services.ADMob.OnRewardAdComplete);
        rig.Run(0.1f);
        Assert.NotNull(SystemScreens.Find("ad"));

        // Behind the ad the first effect stands still; the card's picture is changed so that the reward's redo shows.
        rig.Run(1.1f);
        // About 1.2 s have passed since the contact, longer than the effect's usual second, yet
        // the particle is still on because game time stands still behind the ad.
        var good = rig.Player.goodParticle!.gameObject;
        Assert.True(good.activeSelf);
        rig.Illustration.texture = null;
        rig.Player.audio!.clip = null;

        // Only a second run of the effect can put a texture back after it was cleared, so this
        // wait detects the reward itself. The callback is gone once it has run.
        Assert.True(rig.RunUntil(() => rig.Illustration.texture is not null, 20f), "the reward did not run the special illustration again");
        Assert.Null(SystemScreens.Find("ad"));
        Assert.True(good.activeSelf);
        AssertSpecialIllustration(rig, 2);
        Assert.Same(rig.Player.moneySound, rig.Player.audio.clip);
        Assert.Null(Pemberloo.Game.Services.ADMob.OnRewardAdComplete);
    }

    [Fact]
    public void OnALaterStageWithoutAnAdTheIllustrationIsStillShownAndTheNoticeAppears()
    {
        using var rig = new CourseRig(stage: 2, ads: "fail=nofill,latency=0.05");
        var gate = SpecialGate(rig, out _);
        rig.Run(0.2f);
        // No ad can be loaded with these settings, so there is no wait for one. The illustration
        // must appear from the contact alone, followed by the notice in place of an ad screen.
        rig.Touch(gate);
        AssertSpecialIllustration(rig, 2);
        rig.Run(0.1f);
        Assert.Equal(0, SystemScreens.Count);
        Assert.True(CourseRig.LoadFailedNotice() is { activeSelf: true });
        Assert.NotNull(Pemberloo.Game.Services.ADMob.OnRewardAdComplete); // registered, never run
    }
}
