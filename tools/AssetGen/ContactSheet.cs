/*
 * Draws one picture with a row for each chosen skin: its label, its faces, and a small covered
 * column, plus the wild card in one row. Generate sizes the picture from the number of skins and
 * then moves x rightwards through each row. Render paints a face at full size with the skin's own
 * code and Draw scales it down, so no card files are read. The result replaces skins.png in the
 * docs folder.
 */
namespace Tovarin.AssetGen;

/// <summary>docs/skins.png: every skin's faces side by side, with a column stack showing how covered cards read.</summary>
internal static class ContactSheet
{
    private const int CardW = 100, CardH = 133, Gap = 8, Label = 250, RowH = 168, Top = 110;

    public static void Generate(string? only = null)
    {
        // The filter compares the id as text, and null takes every skin. An id that matches none
        // still writes a picture, 110 + 30 = 140 px high, with only the titles.
        var skins = Skins.All.Where(s => only == null || s.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) == only).ToArray();
        int stackW = CardW + 40;
        // With eleven values this is 250 + 11 x 108 + 108 + 140 + 30 = 1716 px; the second CardW +
        // Gap is the wild card's slot.
        int width = Label + CardGeo.Values.Length * (CardW + Gap) + CardW + Gap + stackW + 30;
        int height = Top + skins.Length * RowH + 30;
        using var pic = new Pic(width, height);
        var c = pic.Canvas;
        c.Clear(G.Hex("#FFF4E4"));
        var display = G.Face("Display.ttf");
        var bold = G.Face("Bold.ttf");
        using (var title = G.TextPathSized("2048 TOVARIN  card skins", display, 46, width / 2f, 52))
            G.FillPath(c, title, G.Hex("#8A4B14"));
        using (var sub = G.TextPathSized("faces 2 to 2048, the wild card, and a covered column (top bands)", bold, 22, width / 2f, 88))
            G.FillPath(c, sub, G.Hex("#B07A4A"));

        for (int row = 0; row < skins.Length; row++)
        {
            var skin = skins[row];
            float y = Top + row * RowH;
            using (var stripe = G.RoundRect(new SKRect(14, y, width - 14, y + RowH - 10), 22))
                G.FillPath(c, stripe, row % 2 == 0 ? G.Hex("#FFFFFF") : G.Hex("#FCEBD5"));
            string label = skin.Id == 100 ? "100  Classic" : $"{skin.Id}  {skin.Title}";
            using (var t = G.TextPathSized(label, bold, 26, 0, 0))
            {
                // The path is moved by its real bounds, so the text starts at 30 px and is centred
                // on its line whatever its glyphs are.
                var b = t.TightBounds;
                t.Transform(SKMatrix.CreateTranslation(30 - b.Left, y + 48 - b.MidY));
                G.FillPath(c, t, G.Hex("#5A3310"));
            }
            float textY = y + 80;
            foreach (var line in Wrap(skin.Look, 24))
            {
                using var t = G.TextPathSized(line, bold, 15, 0, 0);
                var b = t.TightBounds;
                t.Transform(SKMatrix.CreateTranslation(30 - b.Left, textY - b.MidY));
                G.FillPath(c, t, G.Hex("#9A6A3A"));
                textY += 22;
            }
            float x = Label;
            // The images live until the end of the row, because the covered column uses four of
            // them again.
            var faces = new List<SKImage>();
            for (int i = 0; i < CardGeo.Values.Length; i++)
            {
                var img = Render(skin, new Face(i, CardGeo.Values[i], CardGeo.Values[i].ToString(System.Globalization.CultureInfo.InvariantCulture)));
                faces.Add(img);
                Draw(c, img, x, y + 12, CardW, CardH);
                x += CardW + Gap;
            }
            if (skin.Id == 100)
            {
                using var pw = new Pic(CardGeo.W, CardGeo.H);
                WildCard.Draw(pw.Canvas);
                using var wild = pw.Snapshot();
                Draw(c, wild, x, y + 12, CardW, CardH);
            }
            // The wild card's slot is skipped in every row, filled or not, so the columns at the
            // right line up.
            x += CardW + Gap + 20;
            // a covered column: each card shows its top band (60 of 200 units), the open card in full
            float band = CardH * 60f / 200f;
            // These are indices into CardGeo.Values, so the column shows 512, 256, 64 and 8.
            int[] stack = [8, 7, 5, 2];
            float sy = y + 6;
            // Shrinks the column to the row: 133 + 3 x 39.9 is about 253 px, and 152 / 253 gives
            // 0.6, so a card is about 60 x 80.
            float scale = (RowH - 16) / (CardH + (stack.Length - 1) * band);
            float sw = CardW * scale, sh = CardH * scale;
            for (int k = 0; k < stack.Length; k++) Draw(c, faces[stack[k]], x + (CardW - sw) / 2, sy + k * band * scale, sw, sh);
            foreach (var img in faces) img.Dispose();
        }
        var path = Path.Combine(Paths.Docs, "skins.png");
        Directory.CreateDirectory(Paths.Docs);
        File.WriteAllBytes(path, pic.Encode());
    }

    /// <summary>
    /// The caller owns the returned image and must dispose it.
    /// </summary>
    private static SKImage Render(Skin skin, Face f)
    {
        using var p = new Pic(CardGeo.W, CardGeo.H);
        skin.Draw(p.Canvas, f);
        return p.Snapshot();
    }

    private static void Draw(SKCanvas c, SKImage img, float x, float y, float w, float h)
    {
        using var paint = new SKPaint { IsAntialias = true };
        c.DrawImage(img, new SKRect(x, y, x + w, y + h), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
    }

    /// <summary>
    /// Fills lines greedily and counts characters, not pixels. A word longer than the width gets a
    /// line of its own uncut, and an empty text yields no line.
    /// </summary>
    private static IEnumerable<string> Wrap(string text, int width)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                yield return line;
                line = word;
            }
            else line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) yield return line;
    }
}
