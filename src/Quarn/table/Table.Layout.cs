/*
 * Positions the table's frames from its current size, in one of two arrangements chosen by
 * comparing width with height. Table's Update calls Layout without force, so the work is repeated
 * only after a resize, while init forces the first pass. Each frame goes through Put, and the
 * shadows are then matched to the finished hand frames.
 */
using Quarn.Services;
using Quarn.Model;
using System.Numerics;
using Quarn.Ui;

namespace Quarn.Table;

public sealed partial class Table
{
    /// <summary>
    /// Size of the last pass; the negative start equals no real size.
    /// </summary>
    private Vector2 laidFor = new(-1, -1);

    /// <summary>The board's frame at rest, in canvas units (the board and its marble rim).</summary>
    public static float RestingFrame => 5.875f * Cell.CellSize * Board.AmbientRatio;

    /// <summary>Places the frames for the table's shape: hands beside the board on a wide screen, above and below it on a tall one.</summary>
    private void Layout(bool force)
    {
        var size = Size;
        if (!force && size == laidFor) return;
        laidFor = size;
        float w = size.X, h = size.Y, f = RestingFrame;
        if (w >= h)
        {
            // Free width on each side of the board: w = 1600 and f = 800 give 400, so the hands
            // are centred 200 from the edges.
            float col = (w - f) / 2;
            // Either size can drop below zero on a small table; Put raises it to 1.
            float handW = MathF.Min(190, col - 40), handH = MathF.Min(560, h - 220);
            Put(boardFrame, w / 2, h / 2, 20, 20);
            Put(myHandsFrame, col / 2, h / 2 + 24, handW, handH);
            Put(opHandsFrame, w - col / 2, h / 2 + 24, handW, handH);
            // Leaves 12 units between the panel and a full 160-wide reset button.
            Put(infoPanelFrame, w / 2, 48, MathF.Min(w - 2 * (col / 2 + 92), 960), 76);
            Put(traceControlFrame, w / 2, h - 44, MathF.Min(f, w - 2 * 190), 64);
            Put(resetButton, col / 2, 48, MathF.Min(160, col - 40), 56);
            Put(soundSwitch, w - col / 2 + 16, 48, 76, 40);
            Put(myFaceFrame, col / 2, h - 60, 64, 64);
            Put(opFaceFrame, w - col / 2, h - 60, 64, 64);
            Put(faceSelectFrame, col / 2 + 80, h - 60, 64 * 3, 64);
        }
        else
        {
            float handW = MathF.Min(620, w - 40), handH = 120;
            float boardY = h / 2 + 20, top = boardY - f / 2, bottom = boardY + f / 2;
            Put(boardFrame, w / 2, boardY, 20, 20);
            Put(resetButton, 100, 44, 160, 56);
            Put(soundSwitch, w - 80, 44, 76, 40);
            Put(infoPanelFrame, w / 2, 118, w - 40, 76);
            // The floor of 230 keeps the hand's upper edge at 170, below the info panel, which
            // ends at 156.
            Put(opHandsFrame, w / 2, MathF.Max(230, top - handH / 2 - 22), handW, handH);
            Put(myHandsFrame, w / 2, bottom + handH / 2 + 22, handW, handH);
            Put(traceControlFrame, w / 2, h - 50, MathF.Min(f, w - 40), 64);
            Put(myFaceFrame, 44, bottom + handH / 2 + 22, 56, 56);
            Put(opFaceFrame, w - 44, MathF.Max(230, top - handH / 2 - 22), 56, 56);
            Put(faceSelectFrame, w / 2, h - 120, 64 * 5, 56);
        }
        // Comes last, since Match copies positions and sizes set above.
        Match(myHandsShadow, myHandsFrame);
        Match(opHandsShadow, opHandsFrame);
    }

    private static void Put(View v, float cx, float cy, float width, float height)
    {
        v.Place(0, 0, MathF.Max(1, width), MathF.Max(1, height), cx, cy);
        // Centred pivots: the zooms grow about them.
        v.Pivot = new Vector2(0.5f, 0.5f);
    }

    private static void Match(View shadow, View frame)
    {
        var s = frame.SizeDelta;
        Put(shadow, frame.AnchoredPosition.X, frame.AnchoredPosition.Y, s.X, s.Y);
    }
}
