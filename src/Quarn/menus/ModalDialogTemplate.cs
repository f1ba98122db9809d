/*
 * Builds the view tree behind ModalDialog, which calls Register when its screen does not yet have
 * the template. Build makes one inactive dialog holding four alternative panels and stores their
 * parts in parallel lists; ModalDialog.init later picks one index, fills those parts and activates
 * that panel. BuildReflections is a separate template, instantiated just for the look that mirrors
 * the table. DialogPanelFit then keeps each panel's size within its parent as the screen changes.
 */
using System.Numerics;
using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Layout;
using Quarn.Ui.Resources;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>Builds the "ModalDialog" template with its four looks, and the reflections template of the match look.</summary>
public static class ModalDialogTemplate
{
    public const string DefaultOk = "OK";
    public const string DefaultCancel = "Cancel";
    /// <summary>
    /// ModalDialog.ShowTitle writes these two into the top offset of the message area. Dropping the
    /// title raises the text by 62 units, and 96 must agree with the top margin given to the
    /// message and scroll view in Build.
    /// </summary>
    internal const float MessageTop = 96;
    internal const float MessageTopUntitled = 34;

    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.AddTemplate(ModalDialog.TemplateName, Build);
        // Kept under its own name because init looks it up separately and leaves the reflection
        // out if it is missing.
        resources.AddTemplate(ModalDialog.ReflectionsTemplateName, BuildReflections);
        resources.AddSprite(DialogArt.F2fMask);
        resources.AddSprite(DialogArt.ComMask);
        resources.AddSprite(DialogArt.RmtMask);
        resources.AddSprite(DialogArt.GlassMask);
    }

    public static View Build(View parent)
    {
        var d = new ModalDialog();
        d.SetParent(parent.Content);
        d.Stretch();
        // Stays hidden until init has chosen a panel and filled in its texts.
        d.Active = false;
        d.f2fMask = DialogArt.F2fMask;
        d.comMask = DialogArt.ComMask;
        d.rmtMask = DialogArt.RmtMask;

        // The index is the panel number that ModalDialog obtains by casting DialogLook to int, so
        // this order and that enum must change together. Index 0 has the reflection holder, 0 and
        // 1 are dark, and 3 scrolls.
        for (var i = 0; i < 4; i++)
        {
            var dark = i <= 1;
            var scroll = i == 3;
            var p = new Panel($"Panel{i}", dark ? PanelStyle.Teal : PanelStyle.Ivory) { CornerRadius = 26 };
            p.Place(0.5f, 0.5f, 720, 360);
            p.SetParent(d);
            p.AddBehaviour(new DialogPanelFit(scroll ? 820 : 720, scroll ? 700 : 360));

            if (i == 0)
            {
                // The lower part of the plate, as a floor reflects what stands on it.
                var holder = new View("ReflectionsHolder") { IgnoreLayout = true };
                // Vertical positions grow downwards, so this covers the lower 60 percent: in a
                // panel 360 high it runs from 144 to 350, after the 10-unit inset. Being added
                // first, the holder lies behind the title, message and buttons.
                holder.SetAnchors(new Vector2(0, 0.4f), new Vector2(1, 1));
                holder.OffsetMin = new Vector2(10, 0);
                holder.OffsetMax = new Vector2(-10, -10);
                holder.SetParent(p);
                d.refrectionsHolder = holder;
            }

            var title = new Label("Title", "", 34)
            {
                Bold = true,
                Align = TextAlign.Center,
                Wrap = false,
                BestFit = true,
                MinFontSize = 18,
                Color = dark ? Palette.GoldLight : Palette.Ink,
                ShadowColor = dark ? new SKColor(0, 0, 0, 0x90) : null,
            };
            title.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
            // The title fills 26 to 78 from the top, leaving room for the rule at 84 and the
            // message at 96.
            title.OffsetMin = new Vector2(36, 26);
            title.OffsetMax = new Vector2(-36, 26 + 52);
            title.SetParent(p);

            // ShowTitle finds "Rule", "Message" and "Scroll" by name to hide or move them, so
            // renaming one silently stops that adjustment.
            var rule = new Image("Rule") { Color = dark ? Palette.Gold.WithAlpha(0.55f) : Palette.Parchment, RaycastTarget = false };
            rule.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
            rule.SizeDelta = new Vector2(220, 2);
            rule.AnchoredPosition = new Vector2(0, 84);
            rule.SetParent(p);

            Label message;
            if (!scroll)
            {
                message = new Label("Message", "", 26)
                {
                    Align = TextAlign.Center,
                    VerticalAlign = VerticalAlign.Middle,
                    BestFit = true,
                    MinFontSize = 15,
                    LineSpacing = 1.15f,
                    Color = dark ? Palette.Ivory : Palette.InkSoft,
                };
                // The bottom margin of 112 clears the button row, whose top is 96 above the lower
                // edge, by 16. At 360 high this leaves 152 for the text, which BestFit may shrink
                // to size 15.
                message.Stretch(40, 96, 40, 112);
                message.SetParent(p);
            }
            else
            {
                var sv = new ScrollView("Scroll", horizontal: false, vertical: true);
                sv.Stretch(28, 96, 28, 112);
                sv.SetParent(p);
                // A well 6 units round the scroll view, just behind it.
                var well = new Image("Well") { Color = new SKColor(0xF1, 0xE7, 0xCF), CornerRadius = 14, IgnoreLayout = true, RaycastTarget = false };
                well.Stretch(22, 90, 22, 106);
                well.SetParent(p);
                // Taking the scroll view's own index pushes the scroll view one place forward;
                // left last, the well would cover the text.
                well.SetSiblingIndex(sv.SiblingIndex);
                // The column grows to the height of its message, and the message sets its own
                // height through AutoHeight, hence ChildControlHeight is off.
                var col = sv.SetContent(new VerticalLayout("Column")
                {
                    Padding = new Padding(18, 14, 18, 18),
                    Spacing = 10,
                    ChildControlWidth = true,
                    ChildControlHeight = false,
                    ChildForceExpandWidth = true,
                    FitContentHeight = true,
                });
                message = new Label("Message", "", 24)
                {
                    Align = TextAlign.Left,
                    VerticalAlign = VerticalAlign.Top,
                    LineSpacing = 1.2f,
                    AutoHeight = true,
                    Color = Palette.Ink,
                };
                message.SetParent(col);
                message.AddBehaviour(new ClickableURL());
                // Handed to the dialog because init switches FitContentHeight off and back on a
                // frame later, once the long text is in place.
                d.scrollLayout = col;
            }

            var row = new HorizontalLayout("Buttons")
            {
                Spacing = 28,
                ChildAlignment = ChildAlignment.MiddleCenter,
                ChildControlWidth = false,
                ChildControlHeight = false,
            };
            row.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
            // The row is 68 high, from 96 to 28 above the lower edge, which holds the 62-high
            // buttons.
            row.OffsetMin = new Vector2(24, -96);
            row.OffsetMax = new Vector2(-24, -28);
            row.SetParent(p);

            var cancel = new Button("Cancel", DefaultCancel, dark ? ButtonLook.Ivory : ButtonLook.Ivory);
            cancel.SizeDelta = new Vector2(210, 62);
            cancel.SetParent(row);
            var ok = new Button("OK", DefaultOk, dark ? ButtonLook.Gold : ButtonLook.Teal);
            ok.SizeDelta = new Vector2(210, 62);
            ok.SetParent(row);
            // All four panels' buttons lead to the same two methods. Close ignores a second press,
            // so the action runs at most once.
            ok.Click += d.pushOk;
            cancel.Click += d.pushCancel;

            // One entry goes into each list per pass; skipping one would pair a panel with another
            // panel's texts or buttons.
            d.panels.Add(p);
            d.TitleTexts.Add(title);
            d.MessageTexts.Add(message);
            d.OkButtons.Add(ok);
            d.CancelButtons.Add(cancel);
        }
        return d;
    }

    /// <summary>The reflection of what lies behind: a snapshot of the screen, mirrored, seen through a mask.</summary>
    public static View BuildReflections(View parent)
    {
        var mask = new ReflectionMask("Reflections") { IgnoreLayout = true, RaycastTarget = false };
        mask.SetParent(parent.Content);
        mask.Stretch();
        var reflection = new TableReflection { RaycastTarget = false };
        // The snapshot must be a child of the mask to be cut to its shape. init searches this tree
        // for a Mask, to set its sprite, and for a TableReflection, to start the capture.
        reflection.SetParent(mask);
        reflection.Stretch();
        return mask;
    }
}

/// <summary>Keeps a dialog panel inside its parent with a margin, up to its natural size.</summary>
internal sealed class DialogPanelFit(float width, float height) : Behaviour
{
    protected override void Update(float dt)
    {
        var v = Owner;
        var parent = v?.Parent;
        if (v == null || parent == null) return;
        var room = parent.Size;
        // In a parent of 1280 by 720 the scrolling panel keeps its width of 820, but its height of
        // 700 is cut to 672.
        var size = new Vector2(MathF.Min(width, room.X - 40), MathF.Min(height, room.Y - 48));
        // The minimum is applied last and so wins over the margin: a parent 340 wide allows 300,
        // which is raised to 320.
        size = Vector2.Max(size, new Vector2(320, 240));
        // Assigned just on a real change, so a settled panel's size is not written again every
        // frame.
        if (size != v.Size) v.Size = size;
    }
}
