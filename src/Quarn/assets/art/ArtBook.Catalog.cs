/*
 * Supplies the list of names and builders from which the static constructor makes the art book's
 * lookup. Nothing is drawn while registering: Picture runs a builder on the first request for its
 * name and caches the result. The order of the entries matters, since PictureNames and
 * FolderMembers both keep it. Each name must be unique, because the constructor adds them to a
 * dictionary that throws on a duplicate, which would make the whole class unusable.
 */
using SkiaSharp;

namespace Quarn.Assets;

public static partial class ArtBook
{
    /// <summary>
    /// FolderMembers accepts just these names and throws for others, such as "Title". It matches on
    /// the name plus a slash, so "Piece/My" takes in "Piece/My/11" but not the pictures "Piece/My"
    /// or "Piece/MyJoker".
    /// </summary>
    static readonly string[] FolderList = ["Marble", "Piece/My", "Piece/Op", "Stones", "Crown", "Faces", "Network", "NetworkSearch", "StagePanel"];

    static void Register(List<(string, Func<SKPicture>)> list)
    {
        list.Add(("MarbleSlab", MarbleArt.Slab));
        for (int k = 0; k < MarbleArt.Grid * MarbleArt.Grid; k++)
        {
            // A for loop has one variable for all its passes, so a builder that captured k would
            // later see its final value. The copy gives each builder its own number; the loops
            // below do the same.
            int tile = k;
            list.Add(($"Marble/{tile}", () => MarbleArt.TileOf(tile)));
        }

        list.Add(("Board/Frame", BoardArt.Frame));
        list.Add(("Board/Light", BoardArt.Light));
        // Grid pictures exist for 4 and 5 cells alone.
        list.Add(("Board/Grid4", () => BoardArt.Grid(4)));
        list.Add(("Board/Grid5", () => BoardArt.Grid(5)));
        list.Add(("Cell/LastMark", BoardArt.LastMark));
        list.Add(("Cell/Hover", BoardArt.Hover));

        for (int i = 0; i < StoneArt.Count; i++)
        {
            int stone = i;
            list.Add(($"Stones/{stone}", () => StoneArt.Stone(stone)));
        }

        for (int i = 0; i < FaceArt.Moods.Length; i++)
        {
            int mood = i;
            list.Add(($"Faces/{FaceArt.Moods[mood]}", () => FaceArt.Face(mood)));
        }

        list.Add(("Crown/Gold", CrownArt.GoldCrown));
        list.Add(("Crown/Silver", CrownArt.SilverCrown));
        list.Add(("Crown/Broken", CrownArt.BrokenCrown));
        list.Add(("Crown/Blank", CrownArt.BlankCrown));

        list.Add(("Caption/Win", CaptionArt.WinCaption));
        list.Add(("Caption/Lose", CaptionArt.LoseCaption));
        list.Add(("Caption/Draw", CaptionArt.DrawCaption));
        list.Add(("RecordRow/Win", CaptionArt.WinRow));
        list.Add(("RecordRow/Lose", CaptionArt.LoseRow));
        list.Add(("RecordRow/Draw", CaptionArt.DrawRow));

        list.Add(("Network/Connected", () => NetworkArt.Sign(NetworkArt.Look.Connected)));
        list.Add(("Network/Connecting", () => NetworkArt.Sign(NetworkArt.Look.Connecting)));
        list.Add(("Network/Disconnected", () => NetworkArt.Sign(NetworkArt.Look.Disconnected)));
        for (int i = 0; i < 4; i++)
        {
            int frame = i;
            list.Add(($"NetworkSearch/{frame}", () => NetworkArt.SearchFrame(frame)));
        }

        // Each stage adds its bare name and two cards, so in the StagePanel folder stage 2 has its
        // plain card at index 4 and its "_on" card at 5. A slash in a stage name would drop its
        // cards from the folder.
        for (int i = 0; i < StageArt.Stages.Length; i++)
        {
            int stage = i;
            var name = StageArt.Stages[stage].Name;
            list.Add((name, () => StageArt.Name(stage)));
            list.Add(($"StagePanel/{name}", () => StageArt.Card(stage, on: false)));
            list.Add(($"StagePanel/{name}_on", () => StageArt.Card(stage, on: true)));
        }

        list.Add(("Blank", IconArt.Blank));
        list.Add(("OpType/FaceToFace", IconArt.FaceToFace));
        list.Add(("OpType/Computer", IconArt.Computer));
        list.Add(("OpType/Remote", IconArt.Remote));
        list.Add(("Menu/Records", MenuArt.Records));
        list.Add(("Menu/Match", MenuArt.Match));
        list.Add(("Menu/Options", MenuArt.Options));
        list.Add(("Menu/Manual", MenuArt.Manual));
        list.Add(("Menu/Dial", MenuArt.Dial));
        list.Add(("Mask/FaceToFace", DecorArt.FaceToFaceMask));
        list.Add(("Mask/Computer", DecorArt.ComputerMask));
        list.Add(("Mask/Remote", DecorArt.RemoteMask));
        list.Add(("HandShadow/Active", DecorArt.ActiveHandShadow));
        list.Add(("HandShadow/Idle", DecorArt.IdleHandShadow));

        list.Add(("Background", BackgroundArt.Background));
        list.Add(("Title", TitleArt.Title));
        list.Add(("Title/Logo", TitleArt.Logo));
        list.Add(("Title/Emblem", TitleArt.Emblem));
        list.Add(("Title/Mask", () => TitleArt.Mask(menu: false)));
        list.Add(("Title/MenuMask", () => TitleArt.Mask(menu: true)));
        list.Add(("Title/2", TitleArt.Title2));
        list.Add(("Title/Mask2", () => TitleArt.Mask2(menu: false)));
        list.Add(("Title/MenuMask2", () => TitleArt.Mask2(menu: true)));

        // A foreach variable is new on each pass, so these builders can capture it directly.
        // DrawPiece finds the pictures through the same PieceName.
        foreach (var mine in new[] { true, false })
            foreach (var joker in new[] { false, true })
                list.Add((PieceName(mine, joker), () => PieceArt.Piece(mine, joker)));
        list.Add(("Piece/Empty", PieceArt.Empty));
        list.Add(("Piece/Halo", PieceArt.Halo));
        foreach (var mine in new[] { true, false })
        {
            var side = mine ? "My" : "Op";
            // Building one of these draws the plain piece through Picture, re-entering Gate on the
            // same thread, which the lock allows.
            foreach (var v in StackValues)
                list.Add(($"Piece/{side}/{v}", () => NumberedPiece(mine, false, v)));
            // The 0 is not shown, as PieceText gives "-0" for a joker whatever the value. Being
            // added after the stacks, the joker comes last in its folder.
            list.Add(($"Piece/{side}/Joker", () => NumberedPiece(mine, true, 0)));
        }
    }
}
