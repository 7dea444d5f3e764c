/*
 * Checks how nested and disabled CanvasGroups shape both what is drawn and what takes a click.
 * Each test builds its own UiFixture, hangs elements on its canvas, sets the groups, drives the UI
 * through Click or Host.Step, and only then reads the draw commands and raycasts the canvas
 * centre.
 */
using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

public sealed class CanvasGroupTests
{
    /// <summary>
    /// Alpha is the product of the groups and the image's own 0.8, so the first row gives 0.5 * 0.5
    /// * 0.8 = 0.2. An inner group that ignores its parents drops the outer factor, and the second
    /// row gives 0.4 * 0.8 = 0.32. In the last row the raycast still hits, but the button is not
    /// interactable and gets no click.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, true, 0.5f, false, 0.2f, true, true, true)]
    [InlineData(0.5f, true, true, 0.4f, true, 0.32f, true, true, true)]
    [InlineData(1f, false, true, 1f, false, 0.8f, false, true, false)]
    [InlineData(1f, false, false, 1f, true, 0.8f, true, true, true)]
    [InlineData(1f, true, false, 1f, false, 0.8f, true, false, false)]
    public void Nested_groups_multiply_alpha_and_combine_their_switches(
        float outerAlpha, bool outerBlocks, bool outerInteractable, float innerAlpha, bool innerIgnoresParents,
        float expectedAlpha, bool expectedHit, bool expectedInteractable, bool expectedClick)
    {
        var f = new UiFixture();
        var outer = f.Element("Outer", f.Canvas.Transform, Vector2.Zero, new Vector2(400f, 400f));
        var outerGroup = outer.GameObject.AddComponent<CanvasGroup>();
        outerGroup.Alpha = outerAlpha;
        outerGroup.BlocksRaycasts = outerBlocks;
        outerGroup.Interactable = outerInteractable;

        var inner = f.Element("Inner", outer.Transform, Vector2.Zero, new Vector2(300f, 300f));
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = innerAlpha;
        innerGroup.IgnoreParentGroups = innerIgnoresParents;

        var clicks = new List<string>();
        var button = f.MakeButton("Button", inner.Transform, Vector2.Zero, new Vector2(200f, 200f), clicks);
        // A transition could tint the image as well, which would mix a further factor into the
        // colour checked below.
        button.Transition = ButtonTransition.None;
        button.GetComponent<Image>()!.Color = new Color(1f, 1f, 1f, 0.8f);

        f.Click(f.PixelAt(Vector2.Zero));

        var command = Assert.Single(f.Commands());
        Assert.Equal(expectedAlpha, command.Color.A, 4);
        Assert.Equal(expectedHit, f.Ui.Raycast(f.PixelAt(Vector2.Zero)) is not null);
        Assert.Equal(expectedClick, clicks.Count == 1);
        Assert.Equal(expectedInteractable, button.IsInteractable);
    }

    [Fact]
    public void A_disabled_group_has_no_effect_and_alpha_zero_draws_nothing_but_still_blocks()
    {
        var f = new UiFixture();
        var panel = f.Element("Panel", f.Canvas.Transform, Vector2.Zero, new Vector2(400f, 400f));
        panel.GameObject.AddComponent<Image>();
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        f.Host.Step();
        Assert.Empty(f.Commands());
        Assert.NotNull(f.Ui.Raycast(f.PixelAt(Vector2.Zero)));

        // Alpha stays at 0, so the 1 below shows that a disabled group is skipped, not reset.
        group.Enabled = false;
        f.Host.Step();
        Assert.Equal(1f, Assert.Single(f.Commands()).Color.A);
    }
}
