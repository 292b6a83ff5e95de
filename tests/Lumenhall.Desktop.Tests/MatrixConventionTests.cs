/*
 * Checks that RaylibConvert.ToRaylib keeps the meaning of an engine matrix. Trs builds sample
 * transforms; one test moves a point through both maths libraries, the other compares matrix
 * products and a bare translation cell by cell. Together they pin point results, multiplication
 * order and the cells that hold the translation.
 */
using System.Numerics;
using Lumenhall.Desktop.Rendering;
using Raylib_cs;
using Xunit;

namespace Lumenhall.Desktop.Tests;

/// <summary>The engine's matrices must mean the same transform once handed to the drawing library
/// (checked against the library's own matrix maths; no window is opened).</summary>
public class MatrixConventionTests
{
    public static TheoryData<Vector3, Vector3, Vector3> Transforms => new()
    {
        { new Vector3(1, 2, 3), Vector3.Zero, Vector3.One },
        { new Vector3(-4, 0.5f, 9), new Vector3(0, 90, 0), new Vector3(2, 1, 0.5f) },
        { new Vector3(0, 3, 0), new Vector3(30, -45, 10), new Vector3(1, 3, 1) },
    };

    /// <summary>
    /// System.Numerics treats points as row vectors, so the leftmost factor acts first: scale, then
    /// turn, then move. Another order would scale or rotate the translation too.
    /// </summary>
    private static Matrix4x4 Trs(Vector3 t, Vector3 euler, Vector3 s) =>
        Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(Lumenhall.Engine.MathUtil.FromEuler(euler)) * Matrix4x4.CreateTranslation(t);

    [Theory]
    [MemberData(nameof(Transforms))]
    public void Converted_matrices_move_points_the_same_way(Vector3 t, Vector3 euler, Vector3 s)
    {
        var m = Trs(t, euler, s);
        // Three different non-zero components, so a swapped axis or a lost sign changes the
        // result.
        var p = new Vector3(0.3f, -1.2f, 2.5f);
        var expected = Vector3.Transform(p, m);
        var actual = Raymath.Vector3Transform(p, RaylibConvert.ToRaylib(m));
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    [Fact]
    public void Products_keep_their_order_and_translation_lands_where_the_library_puts_it()
    {
        // Turns about several axes and an uneven scale make a * b differ from b * a, so a reversed
        // product fails here.
        var a = Trs(new Vector3(1, 2, 3), new Vector3(10, 20, 30), new Vector3(1, 2, 1));
        var b = Trs(new Vector3(-5, 0, 2), new Vector3(0, 70, 0), Vector3.One);
        // Engine: a then b. Library: MatrixMultiply(a, b) applies a first as well.
        var expected = RaylibConvert.ToRaylib(a * b);
        var actual = Raymath.MatrixMultiply(RaylibConvert.ToRaylib(a), RaylibConvert.ToRaylib(b));
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                Assert.Equal(expected[r, c], actual[r, c], 4);
            }
        }

        Assert.Equal(Raymath.MatrixTranslate(4, 5, 6), RaylibConvert.ToRaylib(Matrix4x4.CreateTranslation(4, 5, 6)));
    }
}
