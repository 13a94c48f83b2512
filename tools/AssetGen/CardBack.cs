/*
 * Paints the back of a card from the bottom up: shadow, white body, coloured field with its
 * lattice, frame, medal with lettering, and corner stars. Each layer lies over the ones before it,
 * so the order of the calls matters, and CardGeo supplies the same outline that the faces use.
 */
namespace Tovarin.AssetGen;

/// <summary>The card back (GameSp/cardBack), in the warm classic colours.</summary>
internal static class CardBack
{
    public static void Draw(SKCanvas c)
    {
        var b = CardGeo.Body;
        var red = G.Hex("#E8553F");
        CardGeo.DropShadow(c);
        using var body = CardGeo.BodyPath();
        G.FillPath(c, body, SKColors.White);
        using var field = CardGeo.Inset(12);
        G.FillPath(c, field, G.Linear(0, 0, 0, 400, G.Hex("#F58A4B"), red, G.Hex("#C63B3B")));
        c.Save();
        c.ClipPath(field, SKClipOperation.Intersect, true);
        using var lattice = G.Stroke(G.A(SKColors.White, 0.18f), 3);
        // Each line crosses 400 px in both directions, so it slants at 45 degrees. Starting at
        // -400 lets the right-leaning lines reach the left edge too, and the clip cuts off what
        // runs past the field.
        for (float x = -400; x < 700; x += 30) { c.DrawLine(x, 0, x + 400, 400, lattice); c.DrawLine(x + 400, 0, x, 400, lattice); }
        c.Restore();
        using var frame = CardGeo.Inset(22);
        G.StrokePath(c, frame, G.A(SKColors.White, 0.6f), 3);
        using var medal = G.Circle(150, 197, 78);
        G.Shadow(c, medal, 0, 5, 4, G.A(SKColors.Black, 0.3f));
        G.FillPath(c, medal, G.Radial(130, 170, 110, G.Hex("#FFF5D6"), G.Hex("#FFD37A")));
        G.StrokePath(c, medal, SKColors.White, 6);
        var bold = G.Face("Bold.ttf");
        using var num = G.TextPath("2048", bold, 150, 190, 116, 60);
        G.FillPath(c, num, G.Hex("#C4452F"));
        using var sub = G.TextPath("TOVARIN", bold, 150, 236, 86, 16, 8);
        G.FillPath(c, sub, G.Hex("#C4452F"));
        foreach (var (x, y) in new[] { (40f, 36f), (260f, 36f), (40f, 358f), (260f, 358f) })
        {
            using var s = G.SoftStar(x, y, 10, 4.5f);
            G.FillPath(c, s, G.A(SKColors.White, 0.85f));
        }
    }
}
