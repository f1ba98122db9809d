/*
 * Checks the rematch and wait panels against a live match, without running the whole game. An
 * OnlinePair supplies the match and a ScreenRig supplies the frame that the panel is built in, and
 * each has its own time: Step and Until move the match, while Wait and RunFrames move the widgets.
 * A change in the match therefore shows in a panel after both have been advanced, in that order.
 * The tests also measure the labels, to catch text that runs out of the screen or the card.
 */
using Quarn.Assets;
using Quarn.Model;
using Quarn.Online;
using Quarn.Services;
using Quarn.Tests.Support;
using Quarn.Ui.Widgets;

namespace Quarn.Tests.Online;

public class OnlinePanelTests
{
    /// <summary>
    /// Collects into a fresh list, so callers can filter the result without touching the view tree.
    /// </summary>
    private static List<T> All<T>(Quarn.Ui.View root) where T : Quarn.Ui.View
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list, false);
        return list;
    }

    /// <summary>
    /// Labels that are hidden or empty are skipped, since their bounds do not matter to the user. A
    /// failure names the label and its bounds.
    /// </summary>
    private static void AssertTextsInside(Quarn.Ui.View panel, int width, int height)
    {
        foreach (var label in All<Label>(panel).Where(l => l.ActiveInHierarchy && l.Text.Length > 0))
        {
            var b = label.WorldBounds;
            Assert.True(b.Left >= 0 && b.Right <= width && b.Top >= 0 && b.Bottom <= height, $"{label.Name} at {b}");
        }
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 1280)]
    public void The_rematch_panel_shows_the_result_the_reward_and_the_countdown(int width, int height)
    {
        using var rig = new ScreenRig(width, height);
        AssetRegistry.RegisterAll(rig.Root.Resources);
        using var p = new OnlinePair();
        p.A.Start();
        p.B.Start();
        Assert.True(p.PlayToEnd());
        // The panel needs a negotiation to show, and that arrives some frames after the match
        // closes; waiting for its countdown text ensures there is something to compare.
        Assert.True(p.Until(() => p.A.Negotiation is { countDownText.Length: > 0 }));
        var panel = ReMatchPanel.make(rig.Frame, p.A.Negotiation!, p.A.Online);
        // Thirty frames are half a second of match time, matched by half a second of screen time
        // on the next line.
        p.Step(30);
        rig.Host.Wait(0.5f);
        rig.Shot($"online-rematch-{width}x{height}.png");
        // Kept in a local so that the later wait looks at the negotiation this panel was made for.
        var n = p.A.Negotiation!;
        Assert.Equal(n.myResultText, panel.myResultText.Text);
        Assert.Equal(Cns.S(Cns.Nam.ReMatch), panel.subTitleText.Text);
        Assert.NotEqual("", panel.countDownText.Text);
        Assert.False(panel.recordLabel.Active);
        AssertTextsInside(panel, width, height);

        panel.myYesToggle.IsOn = true;
        // Setting the toggle is followed by onSelect, which carries the answer to the controller;
        // a yes appears there as ACK in MyDat.
        panel.onSelect();
        Assert.Equal(CtrlCode.ACK, p.A.Online.MyDat);
        // Bob's refusal goes straight to his negotiation, as he has no panel here. One yes and one
        // no must finish the negotiation, and the panel then removes itself.
        p.B.Negotiation!.onSelect(false);
        Assert.True(p.Until(() => n.Finished, 60));
        rig.Host.RunFrames(2);
        Assert.True(panel.IsDestroying || panel.Parent is null);
    }

    [Fact]
    public void The_wait_panel_says_what_it_waits_for()
    {
        using var rig = new ScreenRig();
        AssetRegistry.RegisterAll(rig.Root.Resources);
        using var p = new OnlinePair();
        var panel = WaitJoinPanel.make(rig.Frame, p.A.Online, p.A);
        // The controller must hold the panel before Start, because it shows the panel itself when
        // the wait begins.
        p.A.Online.waitJoinPanel = panel;
        p.A.Start();
        // Stepping Alice alone keeps Bob out, so the panel stays in its searching state.
        p.Step(2, p.A);
        Assert.True(panel.Shown);
        Assert.True(p.Until(() => p.A.Online.inRoom, 10, p.A));
        p.Step(2, p.A);
        rig.Host.Wait(0.3f);
        rig.Shot("online-wait-searching.png");
        Assert.Equal(Cns.S(Cns.Nam.WAIT), panel.TitleText.Text);
        Assert.Equal(Cns.S(Cns.Nam.Lookingfor) + Cns.S(Cns.Nam.opponent) + Cns.S(Cns.Nam.Searching), panel.WaitingInfoText.Text);
        Assert.True(panel.NetworkIcon.Active);
        // The search sign turns.
        var sign = panel.NetworkIcon.Sprite;
        Assert.NotNull(sign);
        rig.Host.Wait(0.3f);
        Assert.NotSame(sign, panel.NetworkIcon.Sprite);
        AssertTextsInside(panel, 1280, 800);

        // Cancel is pushed twice to show that a second push does not stack another dialog on the
        // first.
        panel.onPushCancelButton();
        panel.onPushCancelButton();
        rig.Host.RunFrames(2);
        Assert.Single(All<Quarn.Menus.ModalDialog>(rig.Frame), d => !d.IsDestroying);

        p.B.Start();
        Assert.True(p.Until(() => !p.A.Online.waitJoin));
        rig.Host.RunFrames(2);
        Assert.False(panel.Shown);
        // The opponent's arrival takes away the open cancel question along with the panel, and
        // since nobody confirmed it, no reset of the game may have been asked for.
        Assert.DoesNotContain(All<Quarn.Menus.ModalDialog>(rig.Frame), d => !d.IsDestroying);
        Assert.Equal(0, p.A.Resets);

        // The opponent goes away: its name, no sign.
        p.Service.Drop((Quarn.Rooms.InMemory.InMemoryRoomClient)p.B.Online.Client);
        p.Step(2, p.A);
        rig.Host.Wait(0.3f);
        rig.Shot("online-wait-away.png");
        Assert.True(panel.Shown);
        Assert.Equal("Away in", panel.TitleText.Text);
        Assert.StartsWith("Bob\n", panel.WaitingInfoText.Text);
        Assert.False(panel.NetworkIcon.Active);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_claim_offer_fits_the_wait_panel_in_both_languages(int locale)
    {
        using var rig = new ScreenRig();
        AssetRegistry.RegisterAll(rig.Root.Resources);
        // The screen and Alice's side have separate services, so the language is set on both;
        // otherwise the panel and the controller could produce texts in different languages.
        rig.Services.Text.Locale = locale;
        using var p = new OnlinePair();
        p.A.Services.Text.Locale = locale;
        var panel = WaitJoinPanel.make(rig.Frame, p.A.Online, p.A);
        p.A.Online.waitJoinPanel = panel;
        p.A.Start();
        p.B.Start();
        Assert.True(p.Until(() => p.A.Status == Status.Started && !p.A.Online.waitJoin && !p.B.Online.waitJoin));
        p.Service.Drop((Quarn.Rooms.InMemory.InMemoryRoomClient)p.B.Online.Client);
        // Advances in half-second steps to two seconds past the limit for an absent player: a
        // limit of N seconds gives 2 * (N + 2) steps, which is N + 2 seconds. The clock and the
        // update get the same amount, so both ways of measuring time agree.
        for (int i = 0; i < 2 * (PlayOnline.playerTtl / 1000 + 2); i++)
        {
            p.Time.Advance(TimeSpan.FromSeconds(0.5));
            p.A.Online.Update(0.5f);
        }
        rig.Host.Wait(0.3f);
        rig.Shot($"online-claim-offer-{locale}.png");
        Assert.True(panel.claimButton.ActiveInHierarchy && panel.keepWaitingButton.ActiveInHierarchy);
        Assert.False(panel.cancelButton.ActiveInHierarchy);
        Assert.Equal(Quarn.Menus.PanelTexts.S(Quarn.Menus.PanelTexts.Key.ClaimButton, locale), panel.claimButton.Text);
        // The limit here is the card around the description, which is stricter than the whole
        // screen.
        var card = panel.descriptionText.Parent!.WorldBounds;
        foreach (var label in All<Label>(panel).Where(l => l.ActiveInHierarchy && l.Text.Length > 0))
        {
            var b = label.WorldBounds;
            Assert.True(b.Left >= card.Left && b.Right <= card.Right && b.Top >= card.Top && b.Bottom <= card.Bottom, $"{label.Name} at {b}");
        }
    }
}
