/*
 * Checks the reflection laid over each panel: which mask it uses, that it lies in front, and that
 * it is composed once and not again while the panel moves. Open builds the panel for a named kind
 * and returns the holder of its reflection; the test lets it settle, notes the bake count, has
 * Animate move something, and compares the count again. The kind strings tie the table, Open and
 * Animate together, so a new kind needs a row and a case in Open. Wait and rematch panels also
 * need a pair of online players.
 */
using Quarn.App;
using Quarn.Assets;
using Quarn.Gallery;
using Quarn.Menus;
using Quarn.Model;
using Quarn.Online;
using Quarn.Storage;
using Quarn.Tests.App;
using Quarn.Tests.Online;
using Quarn.Tests.Support;
using Quarn.Ui;
using Quarn.Ui.Widgets;

namespace Quarn.Tests.Menus;

/// <summary>Each panel's reflections decoration: under its holder, in front, with the mask of the kind of match, made once.</summary>
public sealed class PanelReflectionTests
{
    /// <summary>
    /// Gives eight kinds in two window shapes, 16 rows in all. Both remote set-ups share a mask
    /// with the wait and rematch panels, while options and records use the glass one.
    /// </summary>
    public static TheoryData<string, string, int, int> Panels()
    {
        var data = new TheoryData<string, string, int, int>();
        foreach (var (w, h) in new[] { (1280, 800), (800, 1280) })
        {
            data.Add("setup-f2f", PanelReflection.F2fMaskName, w, h);
            data.Add("setup-com", PanelReflection.ComMaskName, w, h);
            data.Add("setup-anyone", PanelReflection.RmtMaskName, w, h);
            data.Add("setup-friend", PanelReflection.RmtMaskName, w, h);
            data.Add("options", PanelReflection.GlassMaskName, w, h);
            data.Add("records", PanelReflection.GlassMaskName, w, h);
            data.Add("wait", PanelReflection.RmtMaskName, w, h);
            data.Add("rematch", PanelReflection.RmtMaskName, w, h);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_panel_shows_its_reflection_in_front_within_its_holder(string kind, string mask, int width, int height)
    {
        using var rig = new ScreenRig(width, height);
        AssetRegistry.RegisterAll(rig.Root.Resources);
        // Only the online kinds pay for a pair; a using declaration accepts null and then disposes
        // nothing.
        using var pair = kind is "wait" or "rematch" ? new OnlinePair() : null;
        var holder = Open(rig, kind, pair);
        rig.Host.Wait(0.4f);
        rig.Shot($"reflection-{kind}-{width}x{height}.png");

        // The last child is drawn over its siblings, so finding the mask in this position is what
        // proves it is in front.
        var made = holder.GetChild(holder.ChildCount - 1);
        var reflectionMask = Assert.IsType<ReflectionMask>(made);
        Assert.Equal(mask, reflectionMask.Sprite?.Name);
        var reflection = reflectionMask.GetComponentInChildren<TableReflection>()!;
        Assert.True(reflection.HasImage);
        // Taken after the panel has had time to settle, so bakes made while opening are allowed;
        // the count only has to stay the same from here on.
        var settled = reflection.Bakes;
        Assert.True(settled >= 1);

        // Whatever moves on the panel, the reflection is not composed again.
        Animate(rig, kind, holder);
        rig.Host.Wait(0.5f);
        Assert.Equal(settled, reflection.Bakes);
    }

    [Fact]
    public void The_setup_panel_changes_its_mask_with_the_kind_of_match()
    {
        using var rig = new ScreenRig();
        AssetRegistry.RegisterAll(rig.Root.Resources);
        MenuScene.Build(rig.Frame, MenuScene.Show.MatchSetup, Prefs(Ptype.FaceToFace));
        rig.Host.RunFrames(3);
        var panel = rig.Frame.GetComponentInChildren<MatchPanel>()!;
        // The panel opens face to face, so each step asks for a different mask from the one
        // showing, and ending on tab 0 also proves the way back.
        foreach (var (tab, mask) in new[] { (1, PanelReflection.ComMaskName), (2, PanelReflection.RmtMaskName), (0, PanelReflection.F2fMaskName) })
        {
            panel.onSelectType(tab);
            rig.Host.RunFrames(2);
            Assert.Equal(mask, panel.reflection?.Sprite?.Name);
        }
    }

    private static Preferences Prefs(Ptype type)
    {
        var prefs = new Preferences();
        prefs.opponent.Type = type;
        if (type == Ptype.Friend) (prefs.opponent.Room, prefs.opponent.Passwords) = ("Harbour", "1234");
        return prefs;
    }

    /// <summary>
    /// Returns the holder and not the panel, because the caller looks for the mask among the
    /// holder's children; Animate climbs from it to the panel when it needs one. The online cases
    /// require a pair, the others ignore it.
    /// </summary>
    private static View Open(ScreenRig rig, string kind, OnlinePair? pair)
    {
        switch (kind)
        {
            case "options":
            {
                var g = new GameRig().Running();
                g.screens = new RecordingScreens([]);
                return OptionPanel.make(rig.Frame, g).refrectionsHolder;
            }
            case "records":
            {
                var g = new GameRig().Running();
                g.screens = new RecordingScreens([]);
                // Finishes twelve games with different seeds on stages 0 to 8 and then 0 to 2,
                // giving the records list entries for Animate to scroll.
                for (var i = 0; i < 12; i++) GameRig.Finish(g, seed: i, stage: i % 9);
                return LogSelect.make(rig.Frame, g).refrectionsHolder;
            }
            case "wait":
            {
                var panel = WaitJoinPanel.make(rig.Frame, pair!.A.Online, pair.A);
                // Attached before the player starts, so that the session has this panel to show
                // while it waits.
                pair.A.Online.waitJoinPanel = panel;
                pair.A.Start();
                // Only player A is started and stepped, so the opponent never joins and the panel
                // has to appear.
                pair.Step(2, pair.A);
                Assert.True(panel.Shown);
                return panel.refrectionsHolder;
            }
            case "rematch":
            {
                pair!.A.Start();
                pair.B.Start();
                Assert.True(pair.PlayToEnd());
                // Waits for a negotiation that exists and already has countdown text; the pattern
                // is false for a null negotiation, so the panel below is made only from a real
                // one.
                Assert.True(pair.Until(() => pair.A.Negotiation is { countDownText.Length: > 0 }));
                return ReMatchPanel.make(rig.Frame, pair.A.Negotiation!, pair.A.Online).refrectionsHolder;
            }
            default:
            {
                // Whatever is not named here becomes a computer match, which is how "setup-com" is
                // handled.
                var type = kind switch { "setup-f2f" => Ptype.FaceToFace, "setup-anyone" => Ptype.Anyone, "setup-friend" => Ptype.Friend, _ => Ptype.Computer };
                MenuScene.Build(rig.Frame, MenuScene.Show.MatchSetup, Prefs(type));
                rig.Host.RunFrames(1);
                return rig.Frame.GetComponentInChildren<MatchPanel>()!.refrectionsHolder;
            }
        }
    }

    // A list scrolling, a drum turning, a countdown running.
    private static void Animate(ScreenRig rig, string kind, View holder)
    {
        // Kinds without a case, such as options or wait, move nothing here, so for them the test
        // checks only that time passing causes no further bake.
        switch (kind)
        {
            case "records":
                var sv = holder.GetComponentInParent<LogSelect>()!.scrollView;
                var b = sv.WorldBounds;
                // Drags upwards, from near the bottom of the list to near its top, which scrolls
                // towards the later entries.
                rig.Host.Drag(b.MidX, b.Bottom - 40, b.MidX, b.Top + 40, 20);
                break;
            case "setup-f2f" or "setup-com":
                var drum = holder.GetComponentInParent<MatchPanel>()!.opTurnToggle;
                var d = drum.WorldBounds;
                rig.Host.Click(d.MidX, d.MidY);
                break;
            case "rematch":
                var yes = holder.GetComponentInParent<ReMatchPanel>()!.myYesToggle.WorldBounds;
                rig.Host.Click(yes.MidX, yes.MidY);
                break;
        }
    }
}
