/*
 * Exercises the level rule by writing currentLevel and gemCount straight into the course state and
 * stepping the host, with no gates or gems involved. The rule runs in the physics step, so a value
 * set by a test takes effect at the next Step call. Other tests follow a level change through to
 * the card's illustration, frame, sound, animation flag and particles, and check the two
 * conditions that hold the rule back: the special illustration and stopped game time.
 */
using Pemberloo.Engine;

namespace Pemberloo.Game.Tests.Runner;

/// <summary>The course state's level rule: 20 gems buy a level, a debt costs one, one change per physics step.</summary>
public class LevelRuleTests
{
    /// <summary>Start level, start gem count, then level and gems after each of the following physics steps.</summary>
    [Theory]
    [InlineData(0, 20, new[] { 1, 0, /**/ 1, 0 })]
    [InlineData(0, 60, new[] { 1, 40, /**/ 2, 20, /**/ 2, 20, /**/ 2, 20 })]
    [InlineData(0, 45, new[] { 1, 25, /**/ 2, 5, /**/ 2, 5 })]
    [InlineData(0, 19, new[] { 0, 19 })]
    [InlineData(2, 100, new[] { 2, 100 })]
    [InlineData(1, -5, new[] { 0, 15, /**/ 0, 15 })]
    [InlineData(2, -25, new[] { 1, -5, /**/ 0, 15, /**/ 0, 15 })]
    [InlineData(0, -5, new[] { 0, -5, /**/ 0, -5 })]
    [InlineData(1, 0, new[] { 1, 0 })]
    public void OneLevelChangePerPhysicsStepAndTheRemainderCarriesOver(int level, int gems, int[] steps)
    {
        // From level 2 with −25 gems, the first step trades a level for 20 gems, giving 1 and −5;
        // the second gives 0 and 15. Gems do not raise a card past level 2, so 100 stay unspent
        // there, and at level 0 a debt simply remains.
        using var rig = new CourseRig();
        rig.Gm.currentLevel = level;
        rig.Gm.gemCount = gems;
        // The expected values come in pairs, level then gems, so the index advances by two per
        // step.
        for (var i = 0; i < steps.Length; i += 2)
        {
            rig.Host.Step();
            // The table counts physics steps, so a host step that ran none or two would make its
            // rows meaningless.
            Assert.Equal(1, EngineLoop.LastFrameFixedSteps);
            Assert.Equal((steps[i], steps[i + 1]), (rig.Gm.currentLevel, rig.Gm.gemCount));
        }
    }

    [Fact]
    public void LevelUpDressesTheCardWithTheLevelsIllustrationAndFrameAndRunsTheEvolutionEffect()
    {
        using var rig = new CourseRig(stage: 1);
        var stage = rig.Stages.stageDataList[1];
        Assert.Same(stage.girlIllust[0].texture, rig.Illustration.texture);
        // Level 0 has no frame, so the image is disabled; from level 1 the frame texture is
        // indexed by the level itself.
        Assert.False(rig.FrameImage.enabled);
        Assert.Same(stage.countryIcon!.texture, rig.CountryIcon.texture);

        rig.Gm.gemCount = 20;
        rig.Host.Step();
        Assert.Equal(1, rig.Gm.currentLevel);
        Assert.Same(stage.girlIllust[1].texture, rig.Illustration.texture);
        Assert.True(rig.FrameImage.enabled);
        Assert.Same(rig.Cards.frameTexture[1], rig.FrameImage.texture);
        var p = rig.Player;
        Assert.True(p.anim!.GetBool("Evolution"));
        Assert.Same(p.upSound, p.audio!.clip);
        Assert.True(p.audio.isPlaying);
        Assert.True(p.evoParticle!.gameObject.activeSelf);
        Assert.True(p.evoParticle.isPlaying);

        // The animation flag is a short pulse, cleared within 0.12 s, while the particles last
        // longer and are off by 1.02 s in total.
        rig.Host.StepSeconds(0.12f);
        Assert.False(p.anim.GetBool("Evolution"));
        Assert.True(p.evoParticle.gameObject.activeSelf);
        rig.Host.StepSeconds(0.9f);
        Assert.False(p.evoParticle.gameObject.activeSelf);

        rig.Gm.gemCount = 20;
        rig.Host.Step();
        Assert.Same(stage.girlIllust[2].texture, rig.Illustration.texture);
        Assert.Same(rig.Cards.frameTexture[2], rig.FrameImage.texture);
    }

    [Fact]
    public void LevelDownHidesTheFrameAtLevelZeroAndRunsTheLossEffect()
    {
        using var rig = new CourseRig();
        rig.Gm.gemCount = 20;
        rig.Host.Step();
        // Waiting lets the level-up particles finish; otherwise they could still be active when
        // the loss effect is checked below.
        rig.Host.StepSeconds(1.1f);
        Assert.True(rig.FrameImage.enabled);

        rig.Gm.gemCount = -5;
        rig.Host.Step();
        // The lost level pays 20 gems towards the debt: −5 + 20 = 15.
        Assert.Equal((0, 15), (rig.Gm.currentLevel, rig.Gm.gemCount));
        Assert.False(rig.FrameImage.enabled);
        Assert.Same(rig.Stages.stageDataList[0].girlIllust[0].texture, rig.Illustration.texture);
        var p = rig.Player;
        Assert.Same(p.downSound, p.audio!.clip);
        Assert.True(p.badParticle!.gameObject.activeSelf);
        // A loss raises the same animation flag as a gain; the sound and the particles tell them
        // apart.
        Assert.True(p.anim!.GetBool("Evolution"));
        Assert.False(p.evoParticle!.gameObject.activeSelf);
        rig.Host.StepSeconds(1.1f);
        Assert.False(p.badParticle.gameObject.activeSelf);
    }

    [Fact]
    public void TheSpecialIllustrationStopsTheRule()
    {
        // Both directions are tried, since 100 gems could buy a level and −40 could cost one if
        // the rule still ran.
        using var rig = new CourseRig();
        rig.Gm.isActualImage = true;
        rig.Gm.currentLevel = 3;
        rig.Gm.gemCount = 100;
        rig.Host.Step(5);
        Assert.Equal((3, 100), (rig.Gm.currentLevel, rig.Gm.gemCount));
        rig.Gm.gemCount = -40;
        rig.Host.Step(5);
        Assert.Equal((3, -40), (rig.Gm.currentLevel, rig.Gm.gemCount));
    }

    [Fact]
    public void NoPhysicsStepNoChange()
    {
        using var rig = new CourseRig();
        rig.Gm.gemCount = 20;
        // Frames still run at time scale 0 but contain no physics step, so the 20 gems wait and
        // are spent at the first step after time resumes.
        Time.timeScale = 0f;
        rig.Host.Step(10);
        Assert.Equal((0, 20), (rig.Gm.currentLevel, rig.Gm.gemCount));
        Time.timeScale = 1f;
        rig.Host.Step();
        Assert.Equal((1, 0), (rig.Gm.currentLevel, rig.Gm.gemCount));
    }
}
