/*
 * Checks the level timer's text from two sides: the formatting function alone with given numbers,
 * then the running label in scene 2 as time passes.
 */
namespace Kerbside.Game.Tests.LevelPlay;

public class TimerLabelTests
{
    /// <summary>
    /// Zero minutes with zero seconds gives a bare "00", while 1 minute with 0 seconds keeps both
    /// parts.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "00")]
    [InlineData(0, 1f, "00.01")]
    [InlineData(0, 7f, "00.07")]
    [InlineData(0, 9f, "00.09")]
    [InlineData(0, 10f, "00.10")]
    [InlineData(0, 30f, "00.30")]
    [InlineData(1, 5f, "01.05")]
    [InlineData(1, 42f, "01.42")]
    [InlineData(12, 42f, "12.42")]
    [InlineData(12, 20f, "12.20")]
    // Whole minutes and long runs keep two-digit seconds.
    [InlineData(1, 0f, "01.00")]
    [InlineData(10, 5f, "10.05")]
    [InlineData(10, 0f, "10.00")]
    [InlineData(123, 4f, "123.04")]
    public void The_label_reads_minutes_and_two_digit_seconds(int minutes, float seconds, string expected) =>
        Assert.Equal(expected, InGame.TimerText(minutes, seconds));

    [Fact]
    public void The_label_follows_the_level_clock()
    {
        var level = LevelFixture.Start(2);
        var timer = level.Game.Timer!;
        Assert.Equal("00", timer.Text);
        level.Host.RunSeconds(0.5f);
        Assert.Equal("00.01", timer.Text);
        // The runs add up: 0.5 + 9 = 9.5 s, and a second already begun shows whole, hence 10.
        level.Host.RunSeconds(9f);
        Assert.Equal("00.10", timer.Text);
        // The clock's minute turns over once more than 59 s have passed: 65.5 s reads 1 min 7 s.
        level.Host.RunSeconds(56f);
        Assert.Equal("01.07", timer.Text);
    }
}
