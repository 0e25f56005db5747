/*
 * Checks how the immediate-mode GUI turns its current matrix and a draw call into an entry in the
 * draw list. The first test runs a scene whose painter draws in OnGui, then reads the finished
 * list through the UI system. The other two start an empty scene, call the GUI directly and read
 * its commands. The matrix applies to the draws that follow it, so a painter that changes it has
 * to put it back.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

public class GuiTests
{
    /// <summary>Draws an on-screen wheel the way the steering does: turned about its centre, then the matrix put back.</summary>
    sealed class WheelPainter : Behaviour
    {
        public float RotationAngle;
        public Rect Position;

        protected override void OnGui()
        {
            var gui = Gui.Of(Runtime);
            var saved = gui.Matrix;
            // The angle counts counter-clockwise, while the GUI turns clockwise for positive
            // degrees with y down, hence the minus sign.
            gui.RotateAroundPivot(-RotationAngle, Position.Center);
            gui.DrawTexture(Position, "gui/wheel1");
            gui.Matrix = saved;
            gui.Label(new Rect(0, 0, gui.ScreenWidth, gui.ScreenHeight), "12.5");
        }
    }

    [Theory]
    // wheel angle (counter-clockwise), then where the texture's top-left corner lands and the clockwise turn about it
    [InlineData(0f, 10f, 370f, 0f)]
    [InlineData(90f, 10f, 720f, -90f)]     // turned counter-clockwise: the top-left corner goes to the bottom-left
    [InlineData(-90f, 360f, 370f, 90f)]    // clockwise: to the top-right
    [InlineData(180f, 360f, 720f, 180f)]
    public void A_texture_turned_about_a_pivot_lands_where_the_turn_takes_its_corners(float angle, float cornerX, float cornerY, float turn)
    {
        WheelPainter wheel = null!;
        var game = UiFixture.Start(s =>
        {
            wheel = s.Create("Steering").AddComponent<WheelPainter>();
            wheel.RotationAngle = angle;
            // The box spans x 10 to 360 and y 370 to 720, so its centre is (185, 545). Each
            // expected corner is (10, 370) turned about that point.
            wheel.Position = new Rect(10, 720 - 350, 350, 350);
        });

        var list = game.Ui().DrawList;
        Assert.Equal(2, list.Count);
        var texture = list[0];
        Assert.Equal("gui/wheel1", texture.Texture);
        UiFixture.Near(new Vector2(cornerX, cornerY), texture.Pivot);
        UiFixture.Near(new Vector4(cornerX, cornerY, 350, 350), texture.Rect);
        // Compares the angles modulo a full turn: -180 against 180 differs by -360, which wraps to
        // 180 and leaves 0.
        Assert.True(MathF.Abs(Rotation.Wrap360(texture.RotationDegrees - turn + 180) - 180) < 1e-3f, $"turn {texture.RotationDegrees}");

        // After the matrix is put back the label is upright and whole-screen.
        Assert.Equal(new Vector4(0, 0, 1280, 720), list[1].Rect);
        Assert.Equal(0f, list[1].RotationDegrees);
        Assert.Equal("12.5", list[1].Text);

        // Each frame draws afresh: nothing piles up.
        game.Frames(3);
        Assert.Equal(2, game.Ui().DrawList.Count);
    }

    [Fact]
    public void A_turn_after_a_scale_is_about_a_pivot_in_the_scaled_coordinates()
    {
        var game = UiFixture.Start(_ => { });
        var gui = Gui.Of(game.Runtime);
        gui.ScaleAroundPivot(new Vector2(2, 2), Vector2.Zero);
        gui.RotateAroundPivot(90, new Vector2(50, 50));

        UiFixture.Near(new Vector2(100, 100), Vector2.Transform(new Vector2(50, 50), gui.Matrix));
        // The turn about (50, 50) takes (100, 50) to (50, 100), and the earlier scale then doubles
        // that to (100, 200).
        UiFixture.Near(new Vector2(100, 200), Vector2.Transform(new Vector2(100, 50), gui.Matrix));
        gui.DrawTexture(new Rect(50, 50, 10, 10), "gui/dot");
        var drawn = gui.Commands[0];
        UiFixture.Near(new Vector4(100, 100, 20, 20), drawn.Rect);
        Assert.Equal(90f, drawn.RotationDegrees, 3);
    }

    /// <summary>
    /// Fitting halves the texture to 100 x 50 and centres it with 25 above and below. Cropping
    /// keeps it at 200 x 100 and shows the middle 100, which is u 0.25 to 0.75.
    /// </summary>
    [Theory]
    // texture 200 x 100 into a 100 x 100 box
    [InlineData(GuiScaleMode.StretchToFill, 0, 0, 100, 100, 0, 1)]
    [InlineData(GuiScaleMode.ScaleToFit, 0, 25, 100, 50, 0, 1)]
    [InlineData(GuiScaleMode.ScaleAndCrop, 0, 0, 100, 100, 0.25f, 0.75f)]
    public void Scale_modes_keep_the_texture_shape_when_its_size_is_known(GuiScaleMode mode, float x, float y, float w, float h, float u0, float u1)
    {
        var game = UiFixture.Start(_ => { });
        game.Runtime.SetService<ITextureSizes>(new TextureSizeTable().Set("gui/banner", 200, 100));
        var gui = Gui.Of(game.Runtime);
        gui.DrawTexture(new Rect(0, 0, 100, 100), "gui/banner", mode);
        gui.DrawTexture(new Rect(0, 0, 100, 100), "gui/unknown", mode);   // size unknown: stretched

        var drawn = gui.Commands[0];
        Assert.Equal(new Vector4(x, y, w, h), drawn.Rect);
        Assert.Equal(new Vector4(u0, 0, u1, 1), drawn.Uv);
        Assert.Equal(new Vector4(0, 0, 100, 100), gui.Commands[1].Rect);
    }
}
