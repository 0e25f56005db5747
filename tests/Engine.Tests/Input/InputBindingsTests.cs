using Kerbside.Engine.Core;
using Kerbside.Engine.Input;

namespace Kerbside.Engine.Tests.Input;

public class InputBindingsTests
{
    [Fact]
    public void The_defaults_give_every_action_its_keys_and_no_key_to_two_actions()
    {
        var b = new InputBindings();
        Assert.Equal(GameAction.SteerLeft, b.ActionOfKey(Key.A));
        Assert.Equal(GameAction.SteerLeft, b.ActionOfKey(Key.Left));
        Assert.Equal(GameAction.SteerRight, b.ActionOfKey(Key.D));
        Assert.Equal(GameAction.SteerRight, b.ActionOfKey(Key.Right));
        Assert.Equal(GameAction.CameraView, b.ActionOfKey(Key.C));
        Assert.Equal(GameAction.Back, b.ActionOfKey(Key.Escape));
        var seen = new HashSet<Key>();
        foreach (var a in InputBindings.Actions)
        {
            Assert.NotEqual(Key.None, b.KeyOf(a, 0));
            for (int s = 0; s < InputBindings.KeySlots; s++)
                if (b.KeyOf(a, s) != Key.None) Assert.True(seen.Add(b.KeyOf(a, s)), $"{b.KeyOf(a, s)} twice");
        }
    }

    [Fact]
    public void A_key_taken_by_another_action_is_swapped_or_refused_when_that_action_would_keep_nothing()
    {
        var b = new InputBindings();
        // C onto forward's first slot: camera view gets W in exchange.
        Assert.True(b.BindKey(GameAction.Forward, 0, Key.C, out var message));
        Assert.Equal(Key.C, b.KeyOf(GameAction.Forward, 0));
        Assert.Equal(Key.W, b.KeyOf(GameAction.CameraView, 0));
        Assert.Contains("swapped", message);

        // Space into brake's empty second slot would leave... brake has it already: nothing changes.
        Assert.True(b.BindKey(GameAction.Brake, 0, Key.Space, out _));

        // Space into camera's empty second slot: brake would be left without a key, so refused.
        int version = b.Version;
        Assert.False(b.BindKey(GameAction.CameraView, 1, Key.Space, out message));
        Assert.Contains("only key", message);
        Assert.Equal(Key.Space, b.KeyOf(GameAction.Brake, 0));
        Assert.Equal(version, b.Version);

        // Up (forward's second key) into camera's empty slot: forward still has C, so Up just moves.
        Assert.True(b.BindKey(GameAction.CameraView, 1, Key.Up, out message));
        Assert.Equal(Key.None, b.KeyOf(GameAction.Forward, 1));
        Assert.Contains("moved", message);

        // One action's own keys trade slots.
        Assert.True(b.BindKey(GameAction.SteerLeft, 0, Key.Left, out _));
        Assert.Equal((Key.Left, Key.A), (b.KeyOf(GameAction.SteerLeft, 0), b.KeyOf(GameAction.SteerLeft, 1)));

        // Pad buttons swap too.
        Assert.True(b.BindPad(GameAction.Brake, PadButton.North, out _));
        Assert.Equal(PadButton.East, b.PadOf(GameAction.CameraView));

        b.ResetToDefaults();
        Assert.Equal(Key.W, b.KeyOf(GameAction.Forward, 0));
        Assert.Equal(Key.Up, b.KeyOf(GameAction.Forward, 1));
        Assert.Equal(Key.C, b.KeyOf(GameAction.CameraView, 0));
        Assert.Equal(PadButton.East, b.PadOf(GameAction.Brake));
    }

    [Theory]
    // saved keys and pad of forward, forward's keys and pad after loading, log lines about it
    [InlineData("T Y", "South", "T Y", "South", 0)]
    [InlineData("T", null, "T", "RightTrigger", 0)]
    [InlineData("Bogus", null, "W Up", "RightTrigger", 1)]
    [InlineData("T T", null, "W Up", "RightTrigger", 1)]
    [InlineData("", null, "W Up", "RightTrigger", 1)]
    [InlineData("12", null, "W Up", "RightTrigger", 1)]
    [InlineData(null, "Wheel", "W Up", "RightTrigger", 1)]
    // C and North are the camera's: saved bindings that clash give way to the defaults
    [InlineData("C", null, "W Up", "RightTrigger", 1)]
    [InlineData("T Y", "North", "W Up", "RightTrigger", 1)]
    public void Saved_bindings_are_read_back_and_unusable_ones_fall_back_with_one_log_line(string? keys, string? pad, string expectedKeys, string expectedPad, int warnings)
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var b = new InputBindings();
            b.Load(a => a == GameAction.Forward ? keys : null, a => a == GameAction.Forward ? pad : null);
            Assert.Equal(expectedKeys, b.KeysText(GameAction.Forward));
            Assert.Equal(expectedPad, b.PadText(GameAction.Forward));
            Assert.Equal(warnings, Array.FindAll(log.Messages.ToArray(), m => m.Contains("Forward") || m.Contains("bindings")).Length);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
