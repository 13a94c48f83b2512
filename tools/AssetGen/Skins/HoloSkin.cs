/*
 * Draws the foil faces without a palette: every colour is worked out from Hue, so changing its
 * step recolours the whole skin. Body layers a sweep gradient, a pale wash and tilted streaks. The
 * numbers use the dark Ink with a white stroke beneath, which keeps them legible over the changing
 * colours.
 */
namespace Tovarin.AssetGen;

// 12: Holo. Iridescent foil with glassy streaks; the prize skin.
internal sealed class HoloSkin() : Skin(12, "Hologram", "iridescent foil and glass streaks, the prize skin", "Bold.ttf")
{
    /// <summary>
    /// Eleven faces at 33 degree steps run from 0 to 330, almost a full circle with no repeat.
    /// </summary>
    private static float Hue(Face f) => f.Index * 33;
    private static SKColor Key(Face f) => G.Hsl(Hue(f) + 20, 0.75f, 0.45f);
    private static SKColor Ink(Face f) => G.Hsl(Hue(f) + 20, 0.6f, 0.22f);

    protected override float ShadowAlpha => 0.35f;

    protected override void Body(SKCanvas c, Face f)
    {
        var b = CardGeo.Body;
        var colors = new SKColor[7];
        // Spans 240 degrees of hue per card. For index 10 that runs from 330 to 570, so the colour
        // conversion has to accept hues above 360.
        for (int k = 0; k < 7; k++) colors[k] = G.Hsl(Hue(f) + k * 40, 0.85f, 0.74f);
        FillBody(c, SKShader.CreateSweepGradient(new SKPoint(150, 230), colors, null));
        var key = Key(f);
        CardGeo.Clipped(c, () =>
        {
            using var wash = G.Fill(G.Linear(0, b.Top, 0, b.Bottom, G.A(SKColors.White, 0.35f), G.A(SKColors.White, 0.05f), G.A(key, 0.25f)));
            c.DrawRect(0, 0, 300, 400, wash);
            using var streak = G.Fill(G.A(SKColors.White, 0.35f));
            c.Save();
            c.RotateDegrees(-28, 150, 200);
            // The bars reach 250 either side of the pivot (150, 200), the distance from there to a
            // corner of the 300 by 400 area, so their ends stay out of sight when rotated.
            c.DrawRect(-100, 150, 500, 26, streak);
            c.DrawRect(-100, 190, 500, 8, streak);
            c.DrawRect(-100, 300, 500, 14, streak);
            c.Restore();
        });
    }

    protected override void Inset(SKCanvas c, Face f)
    {
        using var rim = CardGeo.Inset(2);
        G.StrokePath(c, rim, G.A(SKColors.White, 0.9f), 4);
        using var inner = CardGeo.Inset(12);
        G.StrokePath(c, inner, G.A(Key(f), 0.5f), 2);
    }

    protected override void BandNumber(SKCanvas c, Face f)
    {
        using var bandNum = CardGeo.BandNumber(f, Font, 58, 176, 150, 4);
        G.StrokePath(c, bandNum, SKColors.White, 8);
        G.FillPath(c, bandNum, Ink(f));
    }

    protected override void MiddleNumber(SKCanvas c, Face f)
    {
        var ink = Ink(f);
        using var mid = CardGeo.MidNumber(f, Font, 146, 226, CardGeo.MidCy, 4);
        G.Shadow(c, mid, 0, 6, 5, G.A(ink, 0.45f));
        G.StrokePath(c, mid, SKColors.White, 12);
        // The gradient shifts the hue by 40 from top to bottom, from 20 to 60 on the first card.
        G.FillPath(c, mid, G.Linear(0, CardGeo.MidCy - 70, 0, CardGeo.MidCy + 70, ink, G.Hsl(Hue(f) + 60, 0.7f, 0.35f)));
    }

    protected override void Marks(SKCanvas c, Face f)
    {
        foreach (var x in new[] { 38f, 262f })
        {
            using var d = G.Polygon(x, CardGeo.BandCy, 10, 4);
            G.FillPath(c, d, SKColors.White);
        }
    }
}
