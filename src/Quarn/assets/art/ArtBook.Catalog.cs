using SkiaSharp;

namespace Quarn.Assets;

public static partial class ArtBook
{
    static readonly string[] FolderList = ["Marble", "Piece/My", "Piece/Op", "Stones", "Crown", "Faces", "Network", "NetworkSearch"];

    static void Register(List<(string, Func<SKPicture>)> list)
    {
        list.Add(("Marble/Slab", MarbleArt.Slab));
        for (int k = 0; k < MarbleArt.Grid * MarbleArt.Grid; k++)
        {
            int tile = k;
            list.Add(($"Marble/{tile}", () => MarbleArt.TileOf(Picture("Marble/Slab"), tile)));
        }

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

        foreach (var mine in new[] { true, false })
            foreach (var joker in new[] { false, true })
                list.Add((PieceName(mine, joker), () => PieceArt.Piece(mine, joker)));
        list.Add(("Piece/Empty", PieceArt.Empty));
        foreach (var mine in new[] { true, false })
        {
            var side = mine ? "My" : "Op";
            foreach (var v in StackValues)
                list.Add(($"Piece/{side}/{v}", () => NumberedPiece(mine, false, v)));
            list.Add(($"Piece/{side}/Joker", () => NumberedPiece(mine, true, 0)));
        }
    }
}
