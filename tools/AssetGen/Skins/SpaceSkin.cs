/*
 * Paints a card with a night sky, a nebula, stars and a ringed planet. Col turns the face index
 * into one bright hue that tints the nebula, planet, rim, glows and corner stars; the sky's own
 * hue comes from a separate formula in Body. Star positions are seeded by index, so faces differ
 * in pattern as well as colour.
 */
namespace Tovarin.AssetGen;

// 8: Space. Deep-space gradients, a star field and a ringed planet of the value's colour.
internal sealed class SpaceSkin() : Skin(8, "Cosmos", "deep space, star field and a ringed planet", "LeagueSpartan-Bold.otf")
{
    /// <summary>
    /// The index picks one of eleven hues, so it must be 0 to 10; the first literal's f suffix
    /// makes the whole array float.
    /// </summary>
    private static SKColor Col(Face f) => G.Hsl(new[] { 200f, 170, 120, 60, 35, 10, 340, 300, 270, 230, 45 }[f.Index], 0.8f, 0.58f);

    protected override float ShadowAlpha => 0.45f;

    protected override void Body(SKCanvas c, Face f)
    {
        var col = Col(f);
        var b = CardGeo.Body;
        // The sky's hue moves from 250 at index 0 to 310 at index 10.
        FillBody(c, G.Linear(0, b.Top, 300, b.Bottom, G.Hsl(250 + f.Index * 6, 0.55f, 0.2f), G.Hex("#070817")));
        CardGeo.Clipped(c, () =>
        {
            using var neb = G.Fill(G.RadialAt(80, 300, 180, [G.A(col, 0.28f), G.A(col, 0)], [0, 1]));
            c.DrawRect(0, 0, 300, 400, neb);
            var r = new Rng((ulong)(800 + f.Index));
            for (int i = 0; i < 60; i++)
            {
                using var star = G.Fill(G.A(SKColors.White, r.Range(0.3f, 1f)));
                c.DrawCircle(r.Range(0, 300), r.Range(0, 400), r.Range(0.6f, 1.9f), star);
            }
            // planet with ring, lower right
            float px = 232, py = 338, pr = 46;
            using var back = new SKPath();
            // Skia measures angles clockwise from the right, so this is the upper half of the
            // ring. It goes down before the planet, which hides its middle, and the lower half
            // follows on top.
            back.AddArc(new SKRect(px - 86, py - 18, px + 86, py + 18), 180, 180);
            G.StrokePath(c, back, G.A(G.Light(col, 0.4f), 0.7f), 5);
            using var planet = G.Circle(px, py, pr);
            G.FillPath(c, planet, G.Radial(px - 18, py - 20, pr * 1.5f, G.Light(col, 0.35f), col, G.Dark(col, 0.6f)));
            using var front = new SKPath();
            front.AddArc(new SKRect(px - 86, py - 18, px + 86, py + 18), 0, 180);
            G.StrokePath(c, front, G.Light(col, 0.5f), 5);
        });
    }

    protected override void Inset(SKCanvas c, Face f)
    {
        using var rim = CardGeo.Inset(2);
        G.StrokePath(c, rim, G.A(G.Light(Col(f), 0.3f), 0.7f), 3);
    }

    protected override void BandNumber(SKCanvas c, Face f)
    {
        using var bandNum = CardGeo.BandNumber(f, Font, 56, 176);
        // With no offset the shadow surrounds the digits evenly and acts as a glow.
        G.Shadow(c, bandNum, 0, 0, 6, G.A(Col(f), 0.9f));
        G.FillPath(c, bandNum, SKColors.White);
    }

    protected override void MiddleNumber(SKCanvas c, Face f)
    {
        var col = Col(f);
        using var mid = CardGeo.MidNumber(f, Font, 138, 226, CardGeo.MidCy - 18);
        G.Shadow(c, mid, 0, 0, 12, col);
        G.FillPath(c, mid, G.Linear(0, CardGeo.MidCy - 90, 0, CardGeo.MidCy + 50, SKColors.White, G.Light(col, 0.6f)));
    }

    protected override void Marks(SKCanvas c, Face f)
    {
        foreach (var x in new[] { 38f, 262f })
        {
            using var s = G.Star(x, CardGeo.BandCy, 12, 3, 4, 0);
            G.FillPath(c, s, G.Light(Col(f), 0.6f));
        }
    }
}
