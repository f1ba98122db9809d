/*
 * Exercises the stage carousel of the title screen through simulated input and direct calls. Open
 * builds the scene on a test rig with chosen preferences and lets it settle; each test disposes
 * the rig. Scroll positions run from 0 to 1, and sectionWidth is the distance between neighbouring
 * stages on that scale, so stage i rests at i * sectionWidth. A move leaves the carousel gliding,
 * which is why tests wait before AssertAtStage, and several also check that the stage reached is
 * stored in the preferences.
 */
using Quarn.Assets;
using Quarn.Gallery;
using Quarn.Menus;
using Quarn.Storage;
using Quarn.Tests.Support;
using Quarn.Ui.Hosting;

namespace Quarn.Tests.Menus;

public sealed class CarouselTests
{
    private static (ScreenRig Rig, TitleScreen Title, DemoMenuController Game) Open(bool secret = false, int stage = 0, bool menu = true)
    {
        var rig = new ScreenRig();
        AssetRegistry.RegisterAll(rig.Root.Resources);
        var prefs = new Preferences { openSecretStage = secret, stageIndex = stage };
        var game = MenuScene.Build(rig.Frame, menu ? MenuScene.Show.Menu : MenuScene.Show.Title, prefs);
        rig.Host.Wait(0.7f);
        return (rig, TitleScreen.titleScreen(rig.Frame)!, game);
    }

    // Window pixels of the carousel's centre.
    private static (float X, float Y) Centre(ScreenRig rig, TitleScreen t)
    {
        var b = t.stageScrollView.WorldBounds;
        return (b.MidX, b.MidY);
    }

    /// <summary>
    /// At rest means three things together: no movement mode is active, the rounded index is right,
    /// and the position is exactly on the stage, to 4 decimals, rather than merely nearest to it.
    /// </summary>
    private static void AssertAtStage(TitleScreen t, int index)
    {
        Assert.Equal(TitleScreen.Mode.None, t.mode);
        Assert.Equal(index, t.StageScrollIndex);
        Assert.Equal(index * t.sectionWidth, t.scrollView.HorizontalNormalizedPosition, 4);
    }

    [Theory]
    [InlineData(false, 9)]
    [InlineData(true, 13)]
    public void Secret_stages_add_panels_and_the_section_follows_the_count(bool secret, int panels)
    {
        var (rig, t, _) = Open(secret);
        using var _r = rig;
        Assert.Equal(panels, t.StageCount);
        // N panels have N - 1 gaps: 9 panels give 1/8 = 0.125, and 13 give 1/12.
        Assert.Equal(1f / (panels - 1), t.sectionWidth, 5);
        Assert.Equal(Enumerable.Range(0, panels), t.stages.Select(p => p.index));
    }

    /// <summary>
    /// Without the secret stages the indexes are 0 to 8, so 11 and -2 both fall back to 0, and that
    /// 0 replaces the bad value in the preferences.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(11, 0)]
    [InlineData(-2, 0)]
    public void The_stored_stage_is_shown_and_one_out_of_range_is_replaced_by_the_one_shown(int stored, int shown)
    {
        var (rig, t, game) = Open(stage: stored);
        using var _r = rig;
        AssertAtStage(t, shown);
        Assert.Equal(shown, game.preferences.stageIndex);
    }

    [Theory]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.49f, 3)]
    public void Half_way_rounds_to_the_even_stage(float sections, int index)
    {
        var (rig, t, _) = Open();
        using var _r = rig;
        // The position is set directly and read back with no frame in between, so no snapping
        // interferes. Ties go to the even number: 1.5 and 2.5 both give 2.
        t.scrollView.HorizontalNormalizedPosition = sections * t.sectionWidth;
        Assert.Equal(index, t.StageScrollIndex);
    }

    [Fact]
    public void A_slow_drag_released_still_snaps_back_and_a_flick_moves_on()
    {
        var (rig, t, game) = Open(stage: 4);
        using var _r = rig;
        var (x, y) = Centre(rig, t);
        var w = t.stageScrollView.WorldBounds.Width;
        // A third of a panel to the left, slowly, then held still before letting go.
        rig.Host.Move(x, y);
        rig.Host.Down(x, y);
        for (var i = 1; i <= 20; i++) rig.Host.Move(x - w * 0.3f * i / 20, y);
        // Holding still for ten frames lets the drag's speed die away. What remains is 0.3 of a
        // panel, less than half, so the carousel returns to stage 4.
        rig.Host.RunFrames(10);
        rig.Host.Up(x - w * 0.3f, y);
        rig.Host.Wait(1.5f);
        AssertAtStage(t, 4);

        // The same distance in a few frames: the carousel coasts on to a later stage.
        rig.Host.Drag(x, y, x - w * 0.3f, y, steps: 3);
        rig.Host.Wait(3f);
        // Distance alone would round back to 4 as before, so a later stage can come only from the
        // speed of the flick. How far it coasts is left open.
        Assert.True(t.StageScrollIndex > 4, $"stopped at {t.StageScrollIndex}");
        AssertAtStage(t, t.StageScrollIndex);
        Assert.Equal(t.StageScrollIndex, game.preferences.stageIndex);
    }

    [Fact]
    public void Buttons_keys_and_the_mouse_wheel_step_one_stage()
    {
        var (rig, t, game) = Open(stage: 2);
        using var _r = rig;
        t.nextStageButton.PerformClick();
        rig.Host.Wait(1f);
        AssertAtStage(t, 3);
        rig.Host.Key(HostKey.Left);
        rig.Host.Wait(1f);
        AssertAtStage(t, 2);
        rig.Host.Key(HostKey.Right);
        rig.Host.Wait(1f);
        AssertAtStage(t, 3);
        var (x, y) = Centre(rig, t);
        // The pointer has to be over the carousel for the wheel to reach it. A turn of -1 goes
        // forward.
        rig.Host.Move(x, y);
        rig.Host.Wheel(0, -1);
        rig.Host.Wait(1f);
        AssertAtStage(t, 4);
        Assert.Equal(4, game.preferences.stageIndex);
    }

    [Fact]
    public void The_prev_button_jumps_just_past_half_a_section()
    {
        var (rig, t, _) = Open(stage: 5);
        using var _r = rig;
        t.onPushStageSelectButton(-1);
        // The jump is immediate and the glide covers the rest. It must exceed half a section: from
        // stage 4 a jump back of exactly half would land on 3.5, which rounds to 4 again, and the
        // carousel would not move on.
        Assert.Equal((5 - TitleScreen.JumpShare) * t.sectionWidth, t.scrollView.HorizontalNormalizedPosition, 4);
        Assert.Equal(4, t.StageScrollIndex);
        rig.Host.Wait(1f);
        AssertAtStage(t, 4);
    }

    [Fact]
    public void Under_the_title_alone_the_carousel_stands_still()
    {
        var (rig, t, game) = Open(stage: 1, menu: false);
        using var _r = rig;
        // Neither the key nor the drag may move the carousel or open the menu while only the title
        // shows; a plain click does open it.
        rig.Host.Key(HostKey.Right);
        var (x, y) = Centre(rig, t);
        rig.Host.Drag(x, y, x - 200, y, steps: 3);
        rig.Host.Wait(1f);
        AssertAtStage(t, 1);
        Assert.False(t.MenuOpen);
        // A touch opens the menu.
        rig.Host.Click(x, y);
        Assert.True(t.MenuOpen);
        Assert.True(game.InMenu);
    }

    [Fact]
    public void A_resize_during_a_glide_returns_to_the_stage_current_when_it_began()
    {
        var (rig, t, _) = Open(stage: 2);
        using var _r = rig;
        t.onPushStageSelectButton(1);
        rig.Host.RunFrames(2);
        // Read from the screen two frames into the glide, so the test asks only that resizing
        // keeps this stage, whichever it is.
        var target = t.currentStageIndex;
        rig.Host.Resize(800, 1280);
        rig.Host.RunFrames(3);
        // A second resize only three frames after the first, to check that the final layout
        // follows the last window size.
        rig.Host.Resize(900, 1300);
        rig.Host.Wait(1.5f);
        Assert.False(t.resizing);
        Assert.Equal(t.sizeRect, t.viewSize);
        Assert.All(t.stages, p => Assert.Equal(t.viewSize, p.Size));
        AssertAtStage(t, target);
    }
}
