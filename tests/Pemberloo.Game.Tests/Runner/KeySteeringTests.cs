using System.Numerics;
using Pemberloo.Engine;
using Pemberloo.Game.Runner;

namespace Pemberloo.Game.Tests.Runner;

/// <summary>The keyboard and the gamepad steer the card through the drag's rule: a steady drag of 10 px per step, the same bounds.</summary>
public class KeySteeringTests
{
    /// <summary>One step of a held key or a full stick: 10 px × 0.02 s × 3.</summary>
    private const float Step = 0.6f;

    private static void SetOffset(CourseRig rig, float x) => rig.Player.follower!.motionOffset = new Vector2(x, 1.5f);

    private static float Offset(CourseRig rig) => rig.Player.follower!.motionOffset.X;

    [Theory]
    // input, start offset, steps held, offset after
    [InlineData("left", 0f, 5, -5 * Step)]
    [InlineData("a", 0f, 5, -5 * Step)]
    [InlineData("right", 0f, 5, 5 * Step)]
    [InlineData("d", 0f, 5, 5 * Step)]
    [InlineData("left", -16f, 10, -17.5f)] // held against the bound: stops exactly on it
    [InlineData("right", 17f, 10, 18f)]
    [InlineData("left", 20f, 5, 20f)] // outside the bounds nothing steers, as with a drag
    [InlineData("left and right", 0f, 5, 0f)] // both held cancel out
    [InlineData("pad left", 0f, 5, -5 * Step)]
    [InlineData("pad right", 17.5f, 5, 18f)]
    [InlineData("stick full left", 0f, 5, -5 * Step)]
    [InlineData("stick half right", 0f, 5, 5 * Step * 0.375f)] // 0.5 past a 0.2 dead zone: (0.5 − 0.2) / 0.8 of a full push
    [InlineData("stick in the dead zone", 0f, 5, 0f)]
    [InlineData("stick of a disconnected pad", 0f, 5, 0f)]
    public void Keys_and_gamepad_steer_within_the_drag_bounds(string input, float start, int steps, float expected)
    {
        using var rig = new CourseRig(withPath: true);
        rig.Host.Step(2);
        SetOffset(rig, start);
        var touches = rig.Host.Touches;
        switch (input)
        {
            case "left": touches.KeyDown(KeyCode.LeftArrow); break;
            case "a": touches.KeyDown(KeyCode.A); break;
            case "right": touches.KeyDown(KeyCode.RightArrow); break;
            case "d": touches.KeyDown(KeyCode.D); break;
            case "left and right": touches.KeyDown(KeyCode.LeftArrow); touches.KeyDown(KeyCode.D); break;
            case "pad left": touches.GamepadConnected = true; touches.GamepadDown(GamepadButton.DPadLeft); break;
            case "pad right": touches.GamepadConnected = true; touches.GamepadDown(GamepadButton.DPadRight); break;
            case "stick full left": touches.GamepadConnected = true; touches.GamepadLeftStick = new Vector2(-1f, 0f); break;
            case "stick half right": touches.GamepadConnected = true; touches.GamepadLeftStick = new Vector2(0.5f, 0.9f); break;
            case "stick in the dead zone": touches.GamepadConnected = true; touches.GamepadLeftStick = new Vector2(0.15f, 0f); break;
            case "stick of a disconnected pad": touches.GamepadConnected = false; touches.GamepadLeftStick = new Vector2(1f, 0f); break;
        }

        rig.Host.Step(steps);

        Assert.Equal(expected, Offset(rig), 4);
        // The card rolls with its offset whenever it was steered; outside the bounds it was not.
        Assert.Equal(start is >= -17.5f and <= 18f && expected != start ? -expected : 0f, rig.Player.follower!.rotationOffset.Z, 4);
    }

    [Fact]
    public void A_drag_moving_this_frame_wins_over_a_held_key()
    {
        using var rig = new CourseRig(withPath: true);
        rig.Host.Step(2);
        SetOffset(rig, 0f);
        rig.Host.Touches.KeyDown(KeyCode.LeftArrow);
        rig.Host.Touches.Down(0, new Vector2(540f, 600f));
        rig.Host.Step();
        rig.Host.Touches.Move(0, new Vector2(560f, 600f));
        rig.Host.Step();
        // Began: the key steered once (−0.6); moved by 20 px: the drag steered (+1.2).
        Assert.Equal(-Step + 1.2f, Offset(rig), 4);
        Assert.Equal(Player.SteerSource.Touch, rig.Player.steerSource);
    }

    [Fact]
    public void A_gamepad_that_goes_away_mid_run_only_stops_steering()
    {
        using var rig = new CourseRig(withPath: true);
        rig.Host.Step(2);
        SetOffset(rig, 0f);
        var touches = rig.Host.Touches;
        touches.GamepadConnected = true;
        touches.GamepadDown(GamepadButton.DPadRight);
        rig.Host.Step(3);
        var distance = rig.Player.follower!.distance;
        Assert.Equal(Player.SteerSource.Gamepad, rig.Player.steerSource);

        touches.GamepadConnected = false;
        rig.Host.Step(3);

        Assert.Equal(3 * Step, Offset(rig), 4);
        Assert.False(Input.GetGamepadButton(GamepadButton.DPadRight));
        Assert.True(rig.Player.follower.distance > distance, "the card stopped running");
        Assert.True(rig.Player.IsStart);
    }
}
