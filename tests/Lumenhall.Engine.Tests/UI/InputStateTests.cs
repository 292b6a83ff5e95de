/*
 * Checks the static InputState through its setters and queries, without stepping the game loop.
 * The state is shared, so each test resets it first. Steering is read straight after the keys are
 * set, while the press test treats each BeginFrame call as the start of a new frame.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Engine.Tests.UI;

public class InputStateTests
{
    /// <summary>
    /// Opposite keys cancel to zero, and W held with Up counts as one upward push: adding Right
    /// still gives the even diagonal (0.7071, 0.7071).
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.W, Key.D }, 0.7071f, 0.7071f)]
    [InlineData(new[] { Key.Left, Key.S }, -0.7071f, -0.7071f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.W, Key.Up, Key.Right }, 0.7071f, 0.7071f)]
    [InlineData(new Key[0], 0f, 0f)]
    public void Steer_combines_letter_and_arrow_keys_into_a_unit_direction(Key[] held, float x, float y)
    {
        InputState.Reset();
        foreach (var k in held)
        {
            InputState.SetKey(k, true);
        }

        Assert.Equal(x, InputState.Steer.X, 3);
        Assert.Equal(y, InputState.Steer.Y, 3);
    }

    [Fact]
    public void Presses_and_releases_last_one_frame()
    {
        InputState.Reset();
        InputState.BeginFrame();
        InputState.SetKey(Key.Space, true);
        InputState.SetPointer(new Vector2(5, 5), true);
        Assert.True(InputState.IsKeyDown(Key.Space));
        Assert.True(InputState.PointerDown);

        // Reporting a key or pointer that is already held is not a new press. The pointer delta
        // spans the two frames: 9 - 5 = 4 and 2 - 5 = -3.
        InputState.BeginFrame();
        InputState.SetKey(Key.Space, true);
        InputState.SetPointer(new Vector2(9, 2), true);
        Assert.False(InputState.IsKeyDown(Key.Space));
        Assert.True(InputState.IsKeyHeld(Key.Space));
        Assert.False(InputState.PointerDown);
        Assert.Equal(new Vector2(4, -3), InputState.PointerDelta);

        InputState.BeginFrame();
        InputState.SetKey(Key.Space, false);
        InputState.SetPointer(new Vector2(9, 2), false);
        Assert.True(InputState.IsKeyUp(Key.Space));
        Assert.True(InputState.PointerUp);

        // No setter runs in this frame, so BeginFrame alone has to clear the release flags.
        InputState.BeginFrame();
        Assert.False(InputState.IsKeyUp(Key.Space));
        Assert.False(InputState.PointerUp);
    }
}
