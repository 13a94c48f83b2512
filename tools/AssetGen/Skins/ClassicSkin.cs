/*
 * Draws the full-colour faces, with one palette entry for each Face.Index from 0 to 10. IsLight is
 * the single test that decides number ink, underside colour and the line below the band, so the
 * three change together. Body paints the gradient and gloss that the numbers sit on, and both
 * numbers go through the inherited Bubbly with the same colours but different depths.
 */
namespace Tovarin.AssetGen;

// 100: warm classic. Juicy full-colour cards, white rounded numbers with a bubbly underside.
internal sealed class ClassicSkin() : Skin(100, "Classic", "warm classic: sunny full-colour cards, white bubbly numbers", "Bold.ttf")
{
    /// <summary>
    /// Public, unlike the palettes of the other skins here, so a change can reach beyond these
    /// cards.
    /// </summary>
    public static readonly SKColor[] Colors =
    [
        G.Hex("#F9D56E"), G.Hex("#F6B35A"), G.Hex("#F28D3C"), G.Hex("#EE6A3A"), G.Hex("#E5484D"), G.Hex("#CF3562"),
        G.Hex("#C2568F"), G.Hex("#8E5BB8"), G.Hex("#2FA39A"), G.Hex("#5DAA3C"), G.Hex("#F2B705"),
    ];

    /// <summary>
    /// Brown ink is used above this threshold because white numbers would fade into a pale yellow
    /// card.
    /// </summary>
    private static bool IsLight(Face f) => G.Luma(Colors[f.Index]) > 0.7f;
    private static SKColor Ink(Face f) => IsLight(f) ? G.Hex("#8A4B14") : SKColors.White;

    private static SKColor Under(Face f)
    {
        var col = Colors[f.Index];
        return IsLight(f) ? G.A(G.Dark(col, 0.25f), 1) : G.Dark(col, 0.35f);
    }

    protected override void Body(SKCanvas c, Face f)
    {
        var col = Colors[f.Index];
        var b = CardGeo.Body;
        FillBody(c, G.Linear(0, b.Top, 0, b.Bottom, G.Light(col, 0.22f), col, G.Dark(col, 0.12f)));
        CardGeo.Clipped(c, () =>
        {
            // glossy top and a band that reads as a tab when the card is covered
            G.FillPath(c, G.RoundRect(new SKRect(b.Left - 20, b.Top - 60, b.Right + 20, CardGeo.BandBottom), 60), G.A(SKColors.White, 0.14f));
            // Index 10 is the 2048, the last palette entry.
            if (f.Index == 10) Sparkles(c);
        });
    }

    protected override void Inset(SKCanvas c, Face f)
    {
        using var inner = CardGeo.Inset(9);
        G.StrokePath(c, inner, G.A(SKColors.White, 0.6f), 3);
        using var line = new SKPath();
        // Runs from 48 to 252, centred on x = 150 like the two pips in Marks.
        line.MoveTo(48, CardGeo.BandBottom); line.LineTo(252, CardGeo.BandBottom);
        G.StrokePath(c, line, G.A(IsLight(f) ? G.Hex("#8A4B14") : SKColors.White, 0.28f), 3);
    }

    protected override void BandNumber(SKCanvas c, Face f)
    {
        using var band = CardGeo.BandNumber(f, Font, 62, 172);
        Bubbly(c, band, Ink(f), Under(f), 4);
    }

    protected override void MiddleNumber(SKCanvas c, Face f)
    {
        using var mid = CardGeo.MidNumber(f, Font, 150, 230);
        Bubbly(c, mid, Ink(f), Under(f), 8);
    }

    protected override void Marks(SKCanvas c, Face f)
    {
        Pip(c, 38, 38, Ink(f)); Pip(c, 262, 38, Ink(f));
    }

    private static void Pip(SKCanvas c, float x, float y, SKColor ink)
    {
        using var p = G.SoftStar(x, y, 11, 5);
        G.FillPath(c, p, G.A(ink, 0.75f));
    }

    private static void Sparkles(SKCanvas c)
    {
        // The seed is constant and the values are taken in the order x, y, size, opacity. Adding
        // or reordering a draw therefore moves the stars that come after it. The y range starts at
        // 130 to keep them in the lower part of the card.
        var r = new Rng(2048);
        for (int i = 0; i < 14; i++)
        {
            using var s = G.Star(r.Range(20, 280), r.Range(130, 380), r.Range(5, 11), 2.2f, 4, 0);
            G.FillPath(c, s, G.A(SKColors.White, r.Range(0.35f, 0.8f)));
        }
    }
}
