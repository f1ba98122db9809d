using System.Numerics;
using Quarn.Model;
using Quarn.Ui;
using Quarn.Ui.Resources;
using Quarn.Ui.Widgets;

namespace Quarn.Menus;

/// <summary>
/// The reflections decoration of the panels: a holder over the lower part of a card, and the
/// reflections template made in front within it with the mask for the kind of match.
/// </summary>
public static class PanelReflection
{
    // The art book's soft masks read as light on glass; the dialog's own stand in where the art book is not loaded.
    public const string F2fMaskName = "Mask/FaceToFace";
    public const string ComMaskName = "Mask/Computer";
    public const string RmtMaskName = "Mask/Remote";
    public const string GlassMaskName = "ModalDialog/glassMask";

    private static string StandIn(string name) => name switch
    {
        F2fMaskName => "ModalDialog/f2fMask",
        ComMaskName => "ModalDialog/comMask",
        RmtMaskName => "ModalDialog/rmtMask",
        _ => name,
    };

    /// <summary>A holder behind the card's content, over its lower part where a polished plate catches the light.</summary>
    public static View Holder(View card, float top = 0.42f, float inset = 12)
    {
        ArgumentNullException.ThrowIfNull(card);
        var holder = new View("refrectionsHolder") { IgnoreLayout = true, RaycastTarget = false };
        holder.SetAnchors(new Vector2(0, top), new Vector2(1, 1));
        holder.OffsetMin = new Vector2(inset, 0);
        holder.OffsetMax = new Vector2(-inset, -inset);
        holder.SetParent(card);
        holder.SetAsFirstSibling();
        return holder;
    }

    /// <summary>The mask of a kind of match: remote, face to face or against the computer.</summary>
    public static string MaskName(Ptype type) => type switch
    {
        Ptype.Anyone or Ptype.Friend => RmtMaskName,
        Ptype.FaceToFace => F2fMaskName,
        _ => ComMaskName,
    };

    /// <summary>
    /// Makes the reflections decoration in front within <paramref name="holder"/>, seen through the mask
    /// named <paramref name="maskName"/>, reflecting the screen as it is without <paramref name="panel"/>.
    /// </summary>
    public static ReflectionMask? Make(View holder, string maskName, View panel, ReflectionLook look, float strength)
    {
        ArgumentNullException.ThrowIfNull(holder);
        ArgumentNullException.ThrowIfNull(panel);
        var res = holder.Ui?.Resources;
        if (res == null) return null;
        if (!res.HasTemplate(ModalDialog.ReflectionsTemplateName)) ModalDialogTemplate.Register(res);
        var made = res.Instantiate(ModalDialog.ReflectionsTemplateName, holder);
        made.SetAsLastSibling();
        var mask = made.GetComponentInChildren<ReflectionMask>(includeInactive: true);
        if (mask == null) return null;
        SetMask(mask, maskName);
        if (mask.GetComponentInChildren<TableReflection>(includeInactive: true) is { } reflection)
        {
            reflection.Look = look;
            reflection.Strength = strength;
            reflection.Capture(panel);
        }
        return mask;
    }

    /// <summary>Changes the mask (the kind of match changed while the panel is open).</summary>
    public static void SetMask(Mask? mask, string maskName)
    {
        if (mask?.Ui?.Resources is not { } res) return;
        if (!res.TryGetSprite(maskName, out var sprite) && !res.TryGetSprite(StandIn(maskName), out sprite)) return;
        if (!ReferenceEquals(mask.Sprite, sprite)) mask.Sprite = sprite;
    }

    /// <summary>Captures the screen behind <paramref name="panel"/> again (it was made before the scene behind it settled).</summary>
    public static void Recapture(Mask? mask, View panel) =>
        mask?.GetComponentInChildren<TableReflection>(includeInactive: true)?.Capture(panel);
}
