using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.campus;

public sealed class FillTimeProgressTests
{
    /// <summary>A bar bound to line 7 and its timer spot 31, next to a spot of another line.</summary>
    private static (FillTimeProgress Bar, LayPos Own, LayPos Other) Make()
    {
        // Built only for the set-up it performs, so the result is discarded.
        _ = new SpotFixture(spawnPlayer: false);
        var point = new SceneObject("FillTimeProgress");
        var panel = new SceneObject("WorkUI", point);
        var img = new SceneObject("percent", panel).AddComponent<UIImage>();
        // Starting at a half means that the 0 read after the bar appears must have been set by the
        // bar.
        img.FillAmount = 0.5f;
        var bar = point.AddComponent<FillTimeProgress>();
        bar.SetInitData(7, 31);
        var own = SpotFixture.MakeSpot(LayPosFuncType.FillTime, fillTime: 1f, prefab: "TimerSpot", id: 31);
        // Differs from the bar's own spot in nothing but its id, so only the id can tell them
        // apart.
        var other = SpotFixture.MakeSpot(LayPosFuncType.FillTime, fillTime: 1f, prefab: "TimerSpot", id: 32);
        return (bar, own, other);
    }

    [Fact]
    public void TheBarFollowsItsOwnSpotOnly()
    {
        var (bar, own, other) = Make();
        Assert.False(bar.IsShown);

        Send.SendMsg(SendType.LayPosFillTimeStateChange, other, true);
        Assert.False(bar.IsShown);

        Send.SendMsg(SendType.LayPosFillTimeStateChange, own, true);
        Assert.True(bar.IsShown);
        Assert.Equal(0f, bar.Fill);

        Send.SendMsg(SendType.LayPosFillTimeProgress, own, 0.6f);
        // The foreign value is sent last: a bar that listened to it would settle at 0.1 and not at
        // 0.6.
        Send.SendMsg(SendType.LayPosFillTimeProgress, other, 0.1f);
        SpotFixture.Seconds(0.25f);
        Assert.Equal(0.6f, bar.Fill, 3);

        Send.SendMsg(SendType.LayPosFillTimeOk, other, own.Owner);
        Assert.True(bar.IsShown);
        Send.SendMsg(SendType.LayPosFillTimeOk, own, own.Owner);
        Assert.False(bar.IsShown);
    }

    [Theory]
    [InlineData(SendType.StuBeginEat, SendType.StuEating, SendType.StuEatOk)]
    [InlineData(SendType.StuBeginBath, SendType.StuBathing, SendType.StuBathOk)]
    public void TheBarShowsItsLinesMealOrBath(SendType begin, SendType during, SendType end)
    {
        var (bar, _, _) = Make();
        Send.SendMsg(begin, 8);
        Assert.False(bar.IsShown);
        Send.SendMsg(begin, 7);
        Assert.True(bar.IsShown);
        Assert.Equal(0f, bar.Fill);

        Send.SendMsg(during, 7, 0.4f);
        SpotFixture.Seconds(0.25f);
        Assert.Equal(0.4f, bar.Fill, 3);

        Send.SendMsg(end, 8);
        Assert.True(bar.IsShown);
        Send.SendMsg(end, 7);
        Assert.False(bar.IsShown);
    }
}
