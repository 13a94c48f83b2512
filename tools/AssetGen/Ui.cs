/*
 * Draws the interface's pictures in code and saves each one with a group name, a path and a
 * description, adding four margin numbers where the picture is meant to be stretched. Pal holds
 * the shared colours, and Ui.Generate runs one method per group of pictures, each of which makes
 * its own Pic canvases. Pill, Disc, Tile, RoundBadge and Coin are the shared shapes, painted from
 * back to front, so the order of their calls decides what stays visible. Ui keeps no fields, so
 * nothing is handed from one group to the next. DrawAppIcon takes a size and a canvas because
 * PackageIcons also calls it directly, without running Generate.
 */
namespace Tovarin.AssetGen;

/// <summary>The interface's colours: warm, soft and rounded.</summary>
internal static class Pal
{
    /// <summary>
    /// Light and Base are the top and bottom of a face's gradient, and Lip is the darker colour of
    /// the edge showing below it. Name becomes part of a saved path ("UI/btnPill" + Name), so
    /// changing it renames pictures.
    /// </summary>
    public record Tone(string Name, SKColor Light, SKColor Base, SKColor Lip);

    public static readonly Tone Orange = new("Orange", G.Hex("#FFBC62"), G.Hex("#F7913A"), G.Hex("#C45F1E"));
    public static readonly Tone Green = new("Green", G.Hex("#93E37A"), G.Hex("#55BE52"), G.Hex("#348A39"));
    public static readonly Tone Blue = new("Blue", G.Hex("#80C8FF"), G.Hex("#3F9CE8"), G.Hex("#2364AE"));
    public static readonly Tone Red = new("Red", G.Hex("#FF9282"), G.Hex("#EE5252"), G.Hex("#B12E3B"));
    public static readonly Tone Purple = new("Purple", G.Hex("#C8A2FF"), G.Hex("#9A63D8"), G.Hex("#683BA3"));
    public static readonly Tone Grey = new("Grey", G.Hex("#DCD5CD"), G.Hex("#B8AEA4"), G.Hex("#887E74"));
    public static readonly Tone Gold = new("Gold", G.Hex("#FFE48C"), G.Hex("#FFC53A"), G.Hex("#D3920C"));
    /// <summary>
    /// Static fields are set in the order they are written, so this array has to stay below the
    /// seven tones; placed above them it would hold nulls. A tone added here gets a pill and a
    /// round button from Buttons() with no other change.
    /// </summary>
    public static readonly Tone[] Buttons = [Orange, Green, Blue, Red, Purple, Grey, Gold];

    public static readonly SKColor Cream = G.Hex("#FFF6E8");
    public static readonly SKColor Ink = G.Hex("#7A4317");
    /// <summary>
    /// Brown at 0.3 rather than black, so that shadows stay warm on the orange and cream
    /// backgrounds. The shapes below share it, so a change here shows in nearly all the groups.
    /// </summary>
    public static readonly SKColor Shadow = G.A(G.Hex("#4A2300"), 0.3f);
}

internal static class Ui
{
    /// <summary>
    /// The groups can run in a different order without changing any drawing, because each picture
    /// starts from a new Pic. A new group has to be added here to be generated by both the full run
    /// and the "--ui" run.
    /// </summary>
    public static void Generate()
    {
        Buttons();
        Music();
        Panels();
        Bars();
        Markers();
        Badges();
        SkinsView();
        Backgrounds();
        Logo();
        AppIcon();
    }

    // ---- buttons -------------------------------------------------------------------------------------------
    public static void Pill(SKCanvas c, SKRect body, Pal.Tone t, float lip = 8)
    {
        // Half the height makes both ends full half circles, so the body should be wider than it
        // is high. For the body (6, 4, 234, 104) the radius is 50.
        float r = body.Height / 2;
        // The lip is the same shape moved down, so only its lowest strip shows once the face
        // covers it. It reaches lip pixels below the body, and the shadow goes 3 further: a body
        // ending at 104 with lip 8 needs room to 115 plus the blur, which the 120 px picture has.
        using var under = G.RoundRect(new SKRect(body.Left, body.Top + lip, body.Right, body.Bottom + lip), r);
        G.Shadow(c, under, 0, 3, 3, Pal.Shadow);
        G.FillPath(c, under, t.Lip);
        using var top = G.RoundRect(body, r);
        G.FillPath(c, top, G.Linear(0, body.Top, 0, body.Bottom, t.Light, t.Base));
        // The gloss stays in the upper half and is pulled in at the sides so that it clears the
        // round ends. With radius 50 it is 22.5 px in from each side, giving x 28.5 to 211.5 and y
        // 9 to 52.
        using var gloss = G.RoundRect(new SKRect(body.Left + r * 0.45f, body.Top + 5, body.Right - r * 0.45f, body.MidY - 2), (body.MidY - body.Top) / 2);
        G.FillPath(c, gloss, G.Linear(0, body.Top, 0, body.MidY, G.A(SKColors.White, 0.45f), G.A(SKColors.White, 0.08f)));
        // The 3 px stroke is centred on its path, so insetting the path by half of that, 1.5, puts
        // the stroke's outer edge exactly on the body's edge instead of letting it spill onto the
        // lip.
        using var rim = G.RoundRect(SKRect.Inflate(body, -1.5f, -1.5f), r - 1.5f);
        G.StrokePath(c, rim, G.A(SKColors.White, 0.35f), 3);
    }

    /// <summary>
    /// Round counterpart of Pill with the same layers. The centre and radius describe the face
    /// alone; the lip adds its own height below, so the lowest solid pixel is at cy + lip + r.
    /// </summary>
    public static void Disc(SKCanvas c, float cx, float cy, float r, Pal.Tone t, float lip = 7)
    {
        using var under = G.Circle(cx, cy + lip, r);
        G.Shadow(c, under, 0, 3, 3, Pal.Shadow);
        G.FillPath(c, under, t.Lip);
        using var top = G.Circle(cx, cy, r);
        G.FillPath(c, top, G.Linear(0, cy - r, 0, cy + r, t.Light, t.Base));
        using var gloss = new SKPath();
        // An oval narrower than the disc and wholly above its centre. For cy 66 and r 62 it runs
        // from y 11.4 to 61, while the gradient is measured from the disc's top to its centre, so
        // the oval's ends never show the gradient's extreme values.
        gloss.AddOval(new SKRect(cx - r * 0.62f, cy - r * 0.88f, cx + r * 0.62f, cy - r * 0.08f));
        G.FillPath(c, gloss, G.Linear(0, cy - r, 0, cy, G.A(SKColors.White, 0.5f), G.A(SKColors.White, 0.06f)));
        using var rim = G.Circle(cx, cy, r - 1.5f);
        G.StrokePath(c, rim, G.A(SKColors.White, 0.35f), 3);
    }

    /// <summary>
    /// Makes the blank buttons in every tone first, then the ready-made ones with their icons drawn
    /// in. Each Pic is saved inside its using scope, since the canvas is gone once the scope ends.
    /// </summary>
    private static void Buttons()
    {
        foreach (var t in Pal.Buttons)
        {
            using (var pic = new Pic(240, 120))
            {
                Pill(pic.Canvas, new SKRect(6, 4, 234, 104), t);
                // The side margins of 58 reach just past the round ends, which finish at 6 + 50 =
                // 56, so stretching touches only the straight middle. The round button below
                // passes no margins because a circle has no part that can stretch.
                pic.Save("buttons", $"UI/btnPill{t.Name}", $"{t.Name.ToLowerInvariant()} pill button, put a label or an icon on it", (58, 60, 58, 54));
            }
            using (var pic = new Pic(144, 148))
            {
                // The face covers x 10 to 134 and y 4 to 128, and the lip ends at 135, leaving 13
                // px of the 148 for the shadow. The round icon buttons and the music buttons use
                // the same numbers, so they line up when swapped.
                Disc(pic.Canvas, 72, 66, 62, t);
                pic.Save("buttons", $"UI/btnCircle{t.Name}", $"{t.Name.ToLowerInvariant()} round button, put an icon on it");
            }
        }
        // tool buttons on the board: a cream tile with an orange rim, the icon drawn in
        foreach (var (name, icon, purpose) in new[] { ("btnToolChange", "icChange", "change tool button"), ("btnToolCut", "icCut", "cut tool button"), ("btnToolDiscard", "icDiscard", "discard tool button") })
        {
            using var pic = new Pic(152, 156);
            Tile(pic.Canvas, new SKRect(8, 6, 144, 140));
            // (76, 73) is the centre of the tile's body, (8 + 144) / 2 and (6 + 140) / 2. If the
            // tile's rectangle changes, this point has to move with it.
            Icons.RenderAt(pic.Canvas, Icons.Find(icon), Pal.Orange.Base, 76, 73, 88, false);
            pic.Save("buttons", "UI/" + name, purpose + " (icon included; count badge goes at its top right)");
        }
        using (var pic = new Pic(152, 156))
        {
            Tile(pic.Canvas, new SKRect(8, 6, 144, 140));
            pic.Save("buttons", "UI/btnTile", "empty cream tile button (same shape as the tool buttons)");
        }
        // round icon buttons that the board and menus use as they are
        foreach (var (name, icon, tone, purpose) in new[]
        {
            ("btnPause", "icPause", Pal.Orange, "board's pause button"),
            ("btnSkins", "icSkins", Pal.Purple, "board's skins button"),
            ("btnLeaderboard", "icLeaderboard", Pal.Blue, "leaderboard button"),
            ("btnShare", "icShare", Pal.Green, "share button"),
            ("btnShop", "icShop", Pal.Gold, "shop button"),
            ("btnHome", "icHome", Pal.Blue, "home button"),
            ("btnRestart", "icRestart", Pal.Orange, "restart button"),
            ("btnHelp", "icHelp", Pal.Purple, "help button"),
            ("btnQuit", "icQuit", Pal.Red, "quit button"),
            ("btnClose", "icClose", Pal.Red, "close button of pop-ups"),
            ("btnGift", "icGift", Pal.Red, "daily reward button"),
            ("btnAd", "icAd", Pal.Green, "watch an advert for points"),
            ("btnGuideClose", "icCheck", Pal.Green, "closes the guide overlay"),
            ("btnOptions", "icOptions", Pal.Purple, "options button"),
            ("btnStats", "icStats", Pal.Orange, "statistics button"),
            ("btnUndo", "icUndo", Pal.Blue, "undo of the last drop"),
            ("btnHint", "icHint", Pal.Gold, "board's hint button"),
        })
        {
            using var pic = new Pic(144, 148);
            Disc(pic.Canvas, 72, 66, 62, tone);
            // The icon sits at y 64, 2 px above the disc's centre at 66, while its x matches the
            // centre exactly. All the entries of the table share this position and the size 74, so
            // an icon that looks off has to be adjusted in its own drawing.
            Icons.RenderAt(pic.Canvas, Icons.Find(icon), SKColors.White, 72, 64, 74);
            pic.Save("buttons", "UI/" + name, purpose + " (round, icon included)");
        }
        using (var pic = new Pic(400, 148))
        {
            // A body 124 px high gives end circles of radius 62, and the deeper lip of 10 suits
            // the larger button. The lip ends at 140 of the 148 px, so little is left below for a
            // bigger one.
            Pill(pic.Canvas, new SKRect(8, 6, 392, 130), Pal.Green, 10);
            Icons.RenderAt(pic.Canvas, Icons.Find("icPlay"), SKColors.White, 200, 66, 84);
            pic.Save("buttons", "UI/btnPlay", "main menu's big Play button (icon included)");
        }
    }

    /// <summary>
    /// The rounded square behind the tool buttons, built like Pill but with fixed corners, so the
    /// body must be well over 64 px on both sides. The lip is always 8 px, on top of the body's own
    /// height.
    /// </summary>
    public static void Tile(SKCanvas c, SKRect body)
    {
        using var under = G.RoundRect(new SKRect(body.Left, body.Top + 8, body.Right, body.Bottom + 8), 32);
        G.Shadow(c, under, 0, 3, 3, Pal.Shadow);
        G.FillPath(c, under, G.Hex("#E0A868"));
        using var top = G.RoundRect(body, 32);
        G.FillPath(c, top, G.Linear(0, body.Top, 0, body.Bottom, SKColors.White, G.Hex("#FFF0D8")));
        // The ring is inset by 4 and its radius reduced by the same 4, from 32 to 28, which keeps
        // its corners concentric with the tile's. Its 4 px stroke therefore covers the band from 2
        // to 6 px inside the edge.
        using var ring = G.RoundRect(SKRect.Inflate(body, -4, -4), 28);
        G.StrokePath(c, ring, G.A(Pal.Orange.Base, 0.55f), 4);
    }

    /// <summary>
    /// Makes the music control in two forms, a round button and a sliding switch. Within each form
    /// the on and off pictures have the same size and body, so swapping one for the other moves
    /// nothing but the knob and its label.
    /// </summary>
    private static void Music()
    {
        using (var pic = new Pic(144, 148))
        {
            Disc(pic.Canvas, 72, 66, 62, Pal.Green);
            Icons.RenderAt(pic.Canvas, Icons.Find("icMusic"), SKColors.White, 72, 64, 72);
            pic.Save("music", "UI/musicOn", "music button, sound on (round)");
        }
        using (var pic = new Pic(144, 148))
        {
            Disc(pic.Canvas, 72, 66, 62, Pal.Grey);
            Icons.RenderAt(pic.Canvas, Icons.Find("icMusicOff"), SKColors.White, 72, 64, 72);
            pic.Save("music", "UI/musicOff", "music button, sound off (round)");
        }
        foreach (var on in new[] { true, false })
        {
            using var pic = new Pic(240, 120);
            var c = pic.Canvas;
            var t = on ? Pal.Green : Pal.Grey;
            Pill(c, new SKRect(6, 4, 234, 104), t);
            // Knob centres for a body from x 6 to 234. With radius 40 the knob spans 142 to 222
            // when on and 18 to 98 when off, so it keeps the same 12 px gap to its end of the pill
            // in both states.
            float knob = on ? 182 : 58;
            using var k = G.Circle(knob, 54, 40);
            G.Shadow(c, k, 0, 3, 3, G.A(SKColors.Black, 0.3f));
            G.FillPath(c, k, G.Linear(0, 14, 0, 94, SKColors.White, G.Hex("#F1E6DA")));
            Icons.RenderAt(c, Icons.Find(on ? "icMusic" : "icMusicOff"), t.Base, knob, 54, 50, false);
            // The label takes the side that the knob leaves free: x 88 while the knob is at 182,
            // and x 150 while it is at 58. Moving the knob means moving the label too.
            using var label = G.TextPath(on ? "ON" : "OFF", G.Face("Bold.ttf"), on ? 88 : 150, 54, 70, 34, 2);
            G.FillPath(c, label, SKColors.White);
            pic.Save("music", on ? "UI/musicOnSprite" : "UI/musicOffSprite", $"pause view's music switch, {(on ? "on" : "off")}");
        }
    }

    // ---- panels --------------------------------------------------------------------------------------------
    private static void Panels()
    {
        using (var pic = new Pic(192, 192))
        {
            var c = pic.Canvas;
            var body = new SKRect(12, 8, 180, 176);
            using var outer = G.RoundRect(body, 44);
            G.Shadow(c, outer, 0, 6, 6, Pal.Shadow);
            G.FillPath(c, outer, SKColors.White);
            // Insetting by 8 and taking 8 off the radius, 44 to 36, leaves a white rim of even
            // width around the corners as well as along the sides.
            using var inner = G.RoundRect(SKRect.Inflate(body, -8, -8), 36);
            G.FillPath(c, inner, G.Linear(0, body.Top, 0, body.Top + 80, G.Hex("#FFFDF8"), Pal.Cream));
            // The corner ends at 12 + 44 = 56 px from the side, so a margin of 64 holds it whole
            // together with the rim, and the middle 64 px of the 192 are left to stretch.
            pic.Save("panels", "UI/panel", "pop-up body: white rim, cream inside, soft shadow", (64, 64, 64, 64));
        }
        using (var pic = new Pic(160, 160))
        {
            var c = pic.Canvas;
            using var p = G.RoundRect(new SKRect(8, 8, 152, 152), 36);
            G.FillPath(c, p, G.A(G.Hex("#6B3511"), 0.32f));
            pic.Save("panels", "UI/panelDark", "translucent brown plate for labels on the board", (52, 52, 52, 52));
        }
        using (var pic = new Pic(160, 160))
        {
            var c = pic.Canvas;
            using var p = G.RoundRect(new SKRect(6, 6, 154, 154), 34);
            G.FillPath(c, p, G.Hex("#F6E1C4"));
            // This shape starts 4 px lower than the plate and its white shadow is moved up 3, so
            // the lightening begins just under the top edge. The slightly darker strip left there
            // makes the well look sunken, and the shadow has to come after the fill to be seen at
            // all.
            using var inset = G.RoundRect(new SKRect(6, 10, 154, 154), 34);
            G.Shadow(c, inset, 0, -3, 2, G.A(SKColors.White, 0.6f));
            G.StrokePath(c, p, G.A(G.Hex("#D9A66A"), 0.6f), 3);
            pic.Save("panels", "UI/panelInset", "sunken cream well inside a pop-up (score rows, shop items)", (50, 50, 50, 50));
        }
        using (var pic = new Pic(480, 136))
        {
            var c = pic.Canvas;
            // ribbon: folded tails left and right, a raised centre band
            foreach (var side in new[] { -1, 1 })
            {
                using var tail = new SKPath();
                float x = side < 0 ? 8 : 472, inX = side < 0 ? 70 : 410;
                // The last point cuts the notch into the tail's outer end. On the left it is 8 +
                // 22 = 30 and on the right 472 - 22 = 450, because side turns the 22 px towards
                // the middle both times.
                tail.MoveTo(x, 40); tail.LineTo(inX, 40); tail.LineTo(inX, 118); tail.LineTo(x, 118); tail.LineTo(x + side * -22, 79); tail.Close();
                using var rt = G.Rounded(tail, 6);
                G.Shadow(c, rt, 0, 4, 3, Pal.Shadow);
                G.FillPath(c, rt, Pal.Red.Lip);
            }
            // The band is painted after the tails and overlaps them, from x 44 against the left
            // tail's inner end at 70, so the joins are hidden. The tails hang down to 118, 12 px
            // below the band, which makes them look folded behind it.
            var band = new SKRect(44, 14, 436, 106);
            using var bp = G.RoundRect(band, 22);
            G.Shadow(c, bp, 0, 5, 4, Pal.Shadow);
            G.FillPath(c, bp, G.Linear(0, band.Top, 0, band.Bottom, Pal.Red.Light, Pal.Red.Base));
            using var rim = G.RoundRect(SKRect.Inflate(band, -6, -6), 17);
            using (var dash = G.Stroke(G.A(SKColors.White, 0.5f), 3)) { dash.PathEffect = SKPathEffect.CreateDash([10, 8], 0); c.DrawPath(rim, dash); }
            // The side margins of 110 keep the tails (to x 70) and the band's corners (to x 66)
            // from being stretched; only the plain middle of the ribbon grows.
            pic.Save("panels", "UI/panelHeader", "title ribbon on top of a pop-up (stretches sideways)", (110, 0, 110, 0));
        }
        using (var pic = new Pic(128, 128))
        {
            var c = pic.Canvas;
            using var p = G.RoundRect(new SKRect(6, 6, 122, 122), 30);
            G.FillPath(c, p, G.A(SKColors.White, 0.22f));
            G.StrokePath(c, p, G.A(SKColors.White, 0.55f), 4);
            pic.Save("panels", "UI/slot", "empty column / column base: frosted outline", (44, 44, 44, 44));
        }
        using (var pic = new Pic(128, 128))
        {
            var c = pic.Canvas;
            using var p = G.RoundRect(new SKRect(6, 6, 122, 122), 30);
            G.FillPath(c, p, G.A(G.Hex("#6B3511"), 0.22f));
            G.StrokePath(c, p, G.A(SKColors.White, 0.35f), 3);
            pic.Save("panels", "UI/poolSlot", "pool slot (ready and preview card places)", (44, 44, 44, 44));
        }
        using (var pic = new Pic(200, 104))
        {
            var c = pic.Canvas;
            using var p = G.RoundRect(new SKRect(4, 4, 196, 100), 48);
            G.FillPath(c, p, G.A(G.Hex("#6B3511"), 0.35f));
            using var hi = G.RoundRect(new SKRect(4, 4, 196, 100), 48);
            G.StrokePath(c, hi, G.A(SKColors.White, 0.25f), 3);
            pic.Save("panels", "UI/scoreBox", "score / best score / points capsule on the board", (50, 50, 50, 50));
        }
        using (var pic = new Pic(64, 64))
        {
            using var p = G.RoundRect(new SKRect(0, 0, 64, 64), 24);
            // The shape fills the picture to its edges, unlike the other panels, as it has neither
            // shadow nor outline to leave room for. Corners of 24 lie inside the margins of 28,
            // which leaves an 8 px centre to stretch.
            G.FillPath(pic.Canvas, p, SKColors.White);
            pic.Save("panels", "UI/white", "plain rounded white, tint freely", (28, 28, 28, 28));
        }
        using (var pic = new Pic(16, 16))
        {
            // One flat colour over all 16 x 16 pixels, so it can be stretched to any size without
            // a visible change and needs no margins.
            pic.Canvas.Clear(G.A(G.Hex("#1E0E04"), 0.62f));
            pic.Save("panels", "UI/dim", "dark veil behind pop-ups (stretch over the canvas)");
        }
        using (var pic = new Pic(400, 104))
        {
            var c = pic.Canvas;
            using var p = G.RoundRect(new SKRect(6, 6, 394, 94), 44);
            G.Shadow(c, p, 0, 4, 4, G.A(SKColors.Black, 0.35f));
            G.FillPath(c, p, G.A(G.Hex("#2A1608"), 0.86f));
            pic.Save("panels", "UI/toast", "debug message box (\"Point +20\")", (50, 50, 50, 50));
        }
        using (var pic = new Pic(480, 220))
        {
            var c = pic.Canvas;
            using var bubble = new SKPath();
            bubble.AddRoundRect(new SKRect(8, 8, 472, 176), 40, 40);
            using var tail = new SKPath();
            tail.MoveTo(200, 170); tail.LineTo(240, 212); tail.LineTo(280, 170); tail.Close();
            // The tail starts 6 px inside the bubble (170 against 176), so the union gives one
            // outline and the stroke below draws no line across the join. Op returns null when it
            // fails, and then the bubble is drawn without its tail.
            var shape = bubble.Op(tail, SKPathOp.Union) ?? bubble;
            G.Shadow(c, shape, 0, 4, 4, Pal.Shadow);
            G.FillPath(c, shape, SKColors.White);
            G.StrokePath(c, shape, G.A(Pal.Orange.Base, 0.6f), 4);
            pic.Save("guide", "UI/guideBubble", "speech bubble for the guide's text (tail at the bottom centre)");
        }
    }

    // ---- bars ----------------------------------------------------------------------------------------------
    private static void Track(string name, string purpose, int w, int h)
    {
        // Shared by the level and tension bars. The radius is half the height of the inset shape:
        // for h 44 it is 20, and the round end stops at 2 + 20 = 22, exactly the side margin h /
        // 2. That division is in whole numbers, so keep h even, and w larger than h.
        using var pic = new Pic(w, h);
        var c = pic.Canvas;
        using var p = G.RoundRect(new SKRect(2, 2, w - 2, h - 2), (h - 4) / 2f);
        G.FillPath(c, p, G.A(G.Hex("#5A2A0A"), 0.45f));
        using var inner = G.RoundRect(new SKRect(2, 5, w - 2, h - 2), (h - 4) / 2f);
        G.Shadow(c, inner, 0, 3, 2, G.A(SKColors.Black, 0.25f));
        G.StrokePath(c, p, G.A(SKColors.White, 0.7f), 3);
        pic.Save("bars", name, purpose, (h / 2, 0, h / 2, 0));
    }

    /// <summary>
    /// The moving part of a bar: a gradient from a at the top to b at the bottom, then optional
    /// stripes, then the gloss over both. The gloss comes last so that the stripes appear to lie
    /// under it.
    /// </summary>
    private static void Fill(string name, string purpose, int w, int h, SKColor a, SKColor b, bool stripes)
    {
        using var pic = new Pic(w, h);
        var c = pic.Canvas;
        // The 5 px inset places the fill inside the track's outline, whose 3 px stroke around an
        // inset of 2 reaches 3.5 px in. This fits only while fill and track are made with the same
        // width and height, as Bars() does.
        var r = new SKRect(5, 5, w - 5, h - 5);
        using var p = G.RoundRect(r, r.Height / 2);
        G.FillPath(c, p, G.Linear(0, r.Top, 0, r.Bottom, a, b));
        if (stripes)
        {
            c.Save();
            c.ClipPath(p, SKClipOperation.Intersect, true);
            using var s = G.Stroke(G.A(SKColors.White, 0.22f), 8);
            s.StrokeCap = SKStrokeCap.Butt;
            // Each stripe climbs from the bottom at x to the top at x + h, so the loop starts at
            // -h to cover the left end as well. For h 40 the first line runs from -40 to 0, and a
            // new one follows every 24 px. The clip trims whatever passes the rounded ends.
            for (float x = -h; x < w + h; x += 24) c.DrawLine(x, r.Bottom, x + h, r.Top, s);
            // Lifts the clip that was set for the stripes, so that the gloss is drawn without it.
            // Save and Restore must stay paired inside this branch.
            c.Restore();
        }
        using var gloss = G.RoundRect(new SKRect(r.Left + 8, r.Top + 3, r.Right - 8, r.MidY), (r.MidY - r.Top) / 2);
        G.FillPath(c, gloss, G.A(SKColors.White, 0.4f));
        pic.Save("bars", name, purpose, (h / 2, 0, h / 2, 0));
    }

    /// <summary>
    /// Track and fill of one bar get the same size so that they can lie exactly on each other: 320
    /// x 44 for the level, 320 x 40 for the tension. Change both calls together.
    /// </summary>
    private static void Bars()
    {
        Track("UI/levelBarBg", "level bar track (slider background)", 320, 44);
        Fill("UI/levelBarFill", "level bar fill (slider fill)", 320, 44, G.Hex("#B8F06A"), G.Hex("#43B649"), false);
        Track("UI/tensionBarBg", "tension bar track", 320, 40);
        Fill("UI/tensionBarFill", "tension bar fill, orange to red with stripes", 320, 40, G.Hex("#FFD04D"), G.Hex("#F0502E"), true);
        using (var pic = new Pic(120, 120))
        {
            var c = pic.Canvas;
            using var star = G.SoftStar(60, 63, 56, 30);
            G.Shadow(c, star, 0, 4, 3, Pal.Shadow);
            G.FillPath(c, star, G.Linear(0, 8, 0, 116, Pal.Gold.Light, Pal.Gold.Base, Pal.Gold.Lip));
            G.StrokePath(c, star, SKColors.White, 5);
            pic.Save("bars", "UI/levelStar", "level badge at the ends of the level bar (put the level number on it)");
        }
        using (var pic = new Pic(96, 128))
        {
            Flame.Draw(pic.Canvas, 96, 128, 0, 8);
            pic.Save("bars", "UI/tensionFlame", "flame on the tension bar while it drains (frames: Anim/Flame0..7)");
        }
        using (var pic = new Pic(256, 256))
        {
            var c = pic.Canvas;
            // glowing screen edge: hot colours fade towards the centre, which stays clear
            for (int k = 0; k < 14; k++)
            {
                // The 14 rings go from inset 4 to 4 + 13 * 6 = 82. Their stroke is 7 px wide but
                // they are only 6 px apart, so they overlap by a pixel and leave no gaps.
                float inset = 4 + k * 6;
                // The corner radius shrinks with the inset to follow the outer ring, from 56 at k
                // = 0 to 14 at k = 7. From k = 8 on, where 60 - 52 would give 8, it is held at 10
                // so that it never becomes too small or negative.
                using var p = G.RoundRect(new SKRect(inset, inset, 256 - inset, 256 - inset), Math.Max(10, 60 - inset));
                // Squaring the falloff makes the glow drop quickly: 0.55 at the edge, about 0.14
                // at k = 7 and about 0.003 at k = 13. The 14f matters, since whole-number division
                // would give 0 for every k and no fading.
                float a = 0.55f * (1 - k / 14f) * (1 - k / 14f);
                G.StrokePath(c, p, G.A(G.Mix(G.Hex("#FF4D2E"), G.Hex("#FFC23A"), k / 14f), a), 7);
            }
            // The innermost ring ends at 82 + 3.5 = 85.5 px, inside the margin of 100, so the 56
            // px left in the middle are fully clear and can be stretched over any screen.
            pic.Save("bars", "UI/feverFrame", "fever-time glow around the screen (stretch over the canvas)", (100, 100, 100, 100));
        }
        using (var pic = new Pic(600, 180))
        {
            var c = pic.Canvas;
            using var text = G.TextPath("FEVER TIME!", G.Face("Bold.ttf"), 300, 86, 560, 110, 4);
            using (var glow = G.Stroke(G.A(G.Hex("#FF6A00"), 0.8f), 26)) { glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10); c.DrawPath(text, glow); }
            // A dark copy moved down 8 px gives the letters their thickness. It is outlined as
            // well as filled so that it is as wide as the outlined text above it, and Restore
            // takes the shift back before that text is drawn.
            c.Save(); c.Translate(0, 8); G.StrokePath(c, text, G.Hex("#9E2A10"), 14); G.FillPath(c, text, G.Hex("#9E2A10")); c.Restore();
            G.StrokePath(c, text, G.Hex("#C2361A"), 14);
            // The fill has to come after the 14 px outline: the stroke is centred on the letters'
            // edges, and this covers the 7 px that fall inside them, so the letters keep their
            // full weight.
            G.FillPath(c, text, G.Linear(0, 30, 0, 140, G.Hex("#FFF7B0"), G.Hex("#FFC53A"), G.Hex("#FF7A1A")));
            pic.Save("bars", "UI/feverText", "\"FEVER TIME!\" banner shown while fever time runs");
        }
    }

    // ---- markers, hints, guide, discard --------------------------------------------------------------------
    private static void Markers()
    {
        using (var pic = new Pic(332, 432))
        {
            var c = pic.Canvas;
            // The outline follows the edge of a 300 x 400 card placed 16 px inside the picture, 16
            // + 300 = 316 and 16 + 400 = 416. The 16 px are also the room for the blurred glow, so
            // a wider glow needs a larger picture.
            var r = new SKRect(16, 16, 316, 416);
            using var p = G.RoundRect(r, 34);
            using (var glow = G.Stroke(G.A(G.Hex("#FFE066"), 0.9f), 14)) { glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7); c.DrawPath(p, glow); }
            G.StrokePath(c, p, SKColors.White, 6);
            pic.Save("markers", "UI/dropTarget", "glow around the drop target card (fits a 300 x 400 face with 16 px around)");
        }
        using (var pic = new Pic(96, 96))
        {
            var c = pic.Canvas;
            using var arrow = new SKPath();
            arrow.MoveTo(30, 8); arrow.LineTo(66, 8); arrow.LineTo(66, 44); arrow.LineTo(86, 44); arrow.LineTo(48, 88); arrow.LineTo(10, 44); arrow.LineTo(30, 44); arrow.Close();
            using var ra = G.Rounded(arrow, 8);
            G.Shadow(c, ra, 0, 4, 3, Pal.Shadow);
            G.FillPath(c, ra, G.Linear(0, 8, 0, 88, Pal.Gold.Light, Pal.Orange.Base));
            G.StrokePath(c, ra, SKColors.White, 5);
            pic.Save("markers", "UI/dropArrow", "bouncing arrow over the target column");
        }
        using (var pic = new Pic(560, 128))
        {
            var c = pic.Canvas;
            using var p = G.RoundRect(new SKRect(8, 8, 552, 112), 52);
            G.Shadow(c, p, 0, 4, 4, G.A(SKColors.Black, 0.35f));
            G.FillPath(c, p, G.A(G.Hex("#2A1608"), 0.82f));
            G.StrokePath(c, p, G.A(Pal.Gold.Base, 0.9f), 4);
            Disc(c, 62, 58, 40, Pal.Orange, 4);
            Icons.RenderAt(c, Icons.Find("icCut"), SKColors.White, 62, 57, 52);
            using var dash = G.Stroke(G.A(SKColors.White, 0.8f), 5);
            dash.PathEffect = SKPathEffect.CreateDash([14, 10], 0);
            c.DrawLine(120, 92, 530, 92, dash);
            // The left margin is 120 instead of 60 because the scissors are part of the picture:
            // their disc ends at 62 + 40 = 102 and must not be stretched. The dashed line begins
            // at 120, right where the margin ends.
            pic.Save("markers", "UI/cutTip", "cut hint banner (put the hint text right of the scissors)", (120, 60, 60, 60));
        }
        using (var pic = new Pic(300, 40))
        {
            var c = pic.Canvas;
            using var dash = G.Stroke(SKColors.White, 6);
            dash.PathEffect = SKPathEffect.CreateDash([18, 12], 0);
            // The glow is one unbroken blurred line and the dashes go on top of it, so the red
            // shines through the gaps and the cut line still reads as one line.
            using (var glow = G.Stroke(G.A(G.Hex("#FF5A3A"), 0.8f), 12)) { glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4); c.DrawLine(10, 20, 290, 20, glow); }
            c.DrawLine(10, 20, 290, 20, dash);
            pic.Save("markers", "UI/cutLine", "dashed cut line drawn across a card while cutting");
        }
        using (var pic = new Pic(200, 200))
        {
            // Both states come from the same method, so the ring and the bin keep their places and
            // only the colours change when a card starts to hover.
            DiscardZone(pic.Canvas, false);
            pic.Save("markers", "UI/discardZone", "discard drop zone (dashed ring with a bin)");
        }
        using (var pic = new Pic(200, 200))
        {
            DiscardZone(pic.Canvas, true);
            pic.Save("markers", "UI/discardZoneActive", "discard drop zone while a card hovers over it");
        }
        using (var pic = new Pic(160, 192))
        {
            Hand(pic.Canvas);
            pic.Save("guide", "UI/guideHand", "pointing hand of the guide (fingertip at about 62, 10)");
        }
        using (var pic = new Pic(240, 160))
        {
            var c = pic.Canvas;
            using var path = new SKPath();
            path.MoveTo(24, 136); path.CubicTo(40, 40, 140, 20, 196, 56);
            // An outline made from two strokes of one path: 22 px of brown under 12 px of white
            // leaves 5 px of brown on each side. The arrowhead matches it, with a 10 px stroke
            // whose inner half its white fill covers.
            using (var s = G.Stroke(G.Hex("#C45F1E"), 22)) c.DrawPath(path, s);
            using (var s = G.Stroke(SKColors.White, 12)) c.DrawPath(path, s);
            // The head is drawn after the shaft so that it hides the shaft's end, which lies at
            // (196, 56) inside the triangle.
            using var head = new SKPath();
            head.MoveTo(176, 24); head.LineTo(230, 76); head.LineTo(160, 92); head.Close();
            using var rh = G.Rounded(head, 6);
            G.StrokePath(c, rh, G.Hex("#C45F1E"), 10);
            G.FillPath(c, rh, SKColors.White);
            pic.Save("guide", "UI/guideArrow", "curved arrow of the guide (from the pool up to a column)");
        }
        using (var pic = new Pic(256, 256))
        {
            // Solid white out to 0.72 of the radius, about 92 of 128 px, then a fade to nothing at
            // the rim. What has to show fully through the hole should therefore fit in a circle of
            // 92 px, not 128.
            using var p = G.Fill(G.RadialAt(128, 128, 128, [SKColors.White, SKColors.White, G.A(SKColors.White, 0)], [0, 0.72f, 1]));
            pic.Canvas.DrawCircle(128, 128, 128, p);
            pic.Save("guide", "UI/guideSpot", "soft white disc: the hole's shape for the guide's inverted mask");
        }
    }

    /// <summary>
    /// Draws for a 200 x 200 canvas only, as its coordinates are fixed. The ring lies on the disc's
    /// edge with the same radius, 88; its 6 px stroke adds 3, so the drawing ends 9 px from the
    /// border.
    /// </summary>
    private static void DiscardZone(SKCanvas c, bool active)
    {
        using var disc = G.Circle(100, 100, 88);
        G.FillPath(c, disc, G.A(active ? Pal.Red.Base : G.Hex("#6B3511"), active ? 0.45f : 0.25f));
        using var ring = G.Stroke(SKColors.White, 6);
        ring.PathEffect = SKPathEffect.CreateDash([20, 12], 0);
        c.DrawCircle(100, 100, 88, ring);
        Icons.RenderAt(c, Icons.Find("icDiscard"), active ? SKColors.White : G.A(SKColors.White, 0.9f), 100, 98, 96);
    }

    /// <summary>
    /// Builds the hand from overlapping rounded rectangles and merges them before painting, for a
    /// 160 x 192 canvas. The index finger is centred on x 62 with its top at y 6, and the saved
    /// description gives a fingertip near that, so update it if the finger moves.
    /// </summary>
    private static void Hand(SKCanvas c)
    {
        using var hand = new SKPath();
        // index finger up, fist below
        hand.AddRoundRect(new SKRect(48, 6, 76, 104), 14, 14);
        hand.AddRoundRect(new SKRect(30, 70, 130, 176), 34, 34);
        hand.AddRoundRect(new SKRect(74, 56, 100, 104), 13, 13);
        hand.AddRoundRect(new SKRect(96, 64, 122, 110), 13, 13);
        using var thumb = new SKPath();
        thumb.AddRoundRect(new SKRect(10, 92, 66, 122), 15, 15);
        // Simplify joins the fingers and the fist into one outline, then the thumb is added.
        // Without the merge the 5 px stroke would also draw the hidden edges inside the hand.
        // Either step can return null: a failed Simplify goes on with the raw path, and a failed
        // union gives up the thumb.
        var shape = (hand.Simplify() ?? hand).Op(thumb, SKPathOp.Union) ?? hand;
        G.Shadow(c, shape, 3, 6, 5, G.A(SKColors.Black, 0.35f));
        G.FillPath(c, shape, G.Linear(0, 0, 0, 180, SKColors.White, G.Hex("#FFE9D2")));
        G.StrokePath(c, shape, G.Hex("#7A4317"), 5);
        using var line = G.Stroke(G.A(G.Hex("#7A4317"), 0.5f), 3.5f);
        // Since the merge removed the edges between the fingers, these two short lines put them
        // back, at x 76 beside the index finger and x 99 between the two folded ones.
        c.DrawLine(76, 84, 76, 104, line);
        c.DrawLine(99, 88, 99, 108, line);
        // Drawn last so that it covers the bottom of the fist, which ends at 176 while the cuff
        // runs from 164 to 188.
        using var cuff = G.RoundRect(new SKRect(42, 164, 120, 188), 10);
        G.FillPath(c, cuff, Pal.Orange.Base);
        G.StrokePath(c, cuff, G.Hex("#7A4317"), 4);
    }

    // ---- badges and small pictures -------------------------------------------------------------------------
    private static void Badges()
    {
        using (var pic = new Pic(96, 96))
        {
            Coin(pic.Canvas, 48, 47, 42);
            pic.Save("badges", "UI/coin", "points coin (full colour)");
        }
        using (var pic = new Pic(72, 72))
        {
            RoundBadge(pic.Canvas, 36, 36, 32, Pal.Green, 2, 4, "icAd", 42);
            pic.Save("badges", "UI/adBadge", "advert badge on a tool button whose count is 0");
        }
        using (var pic = new Pic(64, 64))
        {
            RoundBadge(pic.Canvas, 32, 32, 28, Pal.Red, 2, 4);
            pic.Save("badges", "UI/countBadge", "red bubble behind a tool count (put the number on it)");
        }
        using (var pic = new Pic(40, 40))
        {
            var c = pic.Canvas;
            using var d = G.Circle(20, 20, 16);
            G.FillPath(c, d, Pal.Red.Base);
            G.StrokePath(c, d, SKColors.White, 4);
            pic.Save("badges", "UI/newDot", "new-skin badge on the skins button");
        }
        using (var pic = new Pic(256, 256))
        {
            var c = pic.Canvas;
            for (int k = 0; k < 12; k++)
            {
                using var ray = new SKPath();
                // Ray k starts at k * 30 degrees and is 15 degrees wide, so rays and gaps are
                // equal: k = 1 covers 30 to 45 degrees. The picture repeats every 30 degrees,
                // which also holds while it is rotated.
                double a0 = k * Math.PI / 6, a1 = a0 + Math.PI / 12;
                ray.MoveTo(128, 128);
                ray.LineTo(128 + 128 * (float)Math.Cos(a0), 128 + 128 * (float)Math.Sin(a0));
                ray.LineTo(128 + 128 * (float)Math.Cos(a1), 128 + 128 * (float)Math.Sin(a1));
                ray.Close();
                // The rays fade to nothing at 128 px, the picture's edge, so neither their
                // straight outer ends nor the border can be seen while the picture turns.
                G.FillPath(c, ray, G.RadialAt(128, 128, 128, [G.A(G.Hex("#FFF3B0"), 0.9f), G.A(G.Hex("#FFD966"), 0)], [0.1f, 1]));
            }
            using var core = G.Fill(G.RadialAt(128, 128, 80, [G.A(SKColors.White, 0.9f), G.A(SKColors.White, 0)], [0, 1]));
            c.DrawCircle(128, 128, 80, core);
            pic.Save("badges", "UI/light", "light rays behind a highlighted button or a reward (rotate slowly)");
        }
        using (var pic = new Pic(160, 160))
        {
            Trophy(pic.Canvas);
            pic.Save("badges", "UI/trophy", "trophy for best score and leaderboard panels");
        }
        using (var pic = new Pic(128, 128))
        {
            Gift(pic.Canvas);
            pic.Save("badges", "UI/gift", "daily reward gift box (full colour)");
        }
        using (var pic = new Pic(96, 96))
        {
            var c = pic.Canvas;
            using var star = G.SoftStar(48, 51, 42, 19);
            G.Shadow(c, star, 0, 3, 2, Pal.Shadow);
            G.FillPath(c, star, G.Linear(0, 8, 0, 92, Pal.Gold.Light, Pal.Gold.Base));
            G.StrokePath(c, star, SKColors.White, 4);
            pic.Save("badges", "UI/star", "gold star (full colour)");
        }
        using (var pic = new Pic(240, 240))
        {
            var c = pic.Canvas;
            using var back = G.Circle(120, 120, 104);
            G.Shadow(c, back, 0, 5, 5, Pal.Shadow);
            G.FillPath(c, back, SKColors.White);
            using var track = G.Stroke(G.Hex("#F3E1C8"), 18);
            c.DrawCircle(120, 120, 86, track);
            using var ring = G.Stroke(SKColors.White, 18);
            // With a shader set, the colour comes from the gradient and only the alpha of the
            // paint's own colour still counts, so the white given above has to stay opaque.
            ring.Shader = G.Linear(0, 20, 0, 220, Pal.Orange.Light, Pal.Red.Base);
            using var arc = new SKPath();
            // Angles start at three o'clock and grow clockwise, so -90 is the top and a sweep of
            // 270 ends at nine o'clock. The rectangle is 120 plus and minus 86, which lays the arc
            // exactly over the pale track of radius 86.
            arc.AddArc(new SKRect(34, 34, 206, 206), -90, 360 * 0.75f);
            c.DrawPath(arc, ring);
            pic.Save("badges", "UI/timerRing", "revive countdown dial (put the seconds in the middle)");
        }
    }

    /// <summary>A top-lit disc of the tone with a soft shadow below, a white rim and, if named, a white icon on it.</summary>
    private static void RoundBadge(SKCanvas c, float cx, float cy, float r, Pal.Tone t, float shadowY, float rim, string? icon = null, float iconSize = 0)
    {
        using var d = G.Circle(cx, cy, r);
        G.Shadow(c, d, 0, shadowY, 2, Pal.Shadow);
        // The gradient starts at the fixed height 4, which is the disc's top for the three
        // callers: 36 - 32, 32 - 28 and 38 - 34. Keep cy - r at 4 in a new badge, or the light
        // colour will not begin at its top.
        G.FillPath(c, d, G.Linear(0, 4, 0, cy + r, t.Light, t.Base));
        G.StrokePath(c, d, SKColors.White, rim);
        // Without an icon the size is ignored and the middle is left empty, as for the count
        // badge, whose number is added later.
        if (icon != null) Icons.RenderAt(c, Icons.Find(icon), SKColors.White, cx, cy, iconSize, false);
    }

    /// <summary>
    /// The details scale with r, for example the star at 0.45 r is 18.9 px for r 42. The edge below
    /// the face is a fixed 4 px and the shadow lies lower still, so leave more than r + 4 beneath
    /// the centre.
    /// </summary>
    public static void Coin(SKCanvas c, float cx, float cy, float r)
    {
        using var edge = G.Circle(cx, cy + 4, r);
        G.Shadow(c, edge, 0, 2, 2, Pal.Shadow);
        G.FillPath(c, edge, Pal.Gold.Lip);
        using var face = G.Circle(cx, cy, r);
        G.FillPath(c, face, G.Linear(0, cy - r, 0, cy + r, Pal.Gold.Light, Pal.Gold.Base));
        using var inner = G.Stroke(G.A(Pal.Gold.Lip, 0.6f), r * 0.08f);
        c.DrawCircle(cx, cy, r * 0.76f, inner);
        using var star = G.SoftStar(cx, cy + r * 0.04f, r * 0.45f, r * 0.2f);
        G.FillPath(c, star, SKColors.White);
        using var shine = G.Fill(G.A(SKColors.White, 0.5f));
        c.DrawOval(new SKRect(cx - r * 0.6f, cy - r * 0.8f, cx - r * 0.05f, cy - r * 0.45f), shine);
    }

    private static void Trophy(SKCanvas c)
    {
        var gold = G.Linear(0, 20, 0, 150, Pal.Gold.Light, Pal.Gold.Base, Pal.Gold.Lip);
        // The handles are whole ovals painted before the cup. The cup starts at x 40 and covers
        // the inner part of the left oval, which runs from 22 to 62, and the same happens mirrored
        // on the right, so they look attached.
        using var handles = G.Stroke(Pal.Gold.Lip, 10);
        c.DrawOval(new SKRect(22, 34, 62, 82), handles);
        c.DrawOval(new SKRect(98, 34, 138, 82), handles);
        using var cup = new SKPath();
        cup.MoveTo(40, 22); cup.LineTo(120, 22); cup.CubicTo(120, 80, 104, 104, 80, 106); cup.CubicTo(56, 104, 40, 80, 40, 22); cup.Close();
        G.Shadow(c, cup, 0, 4, 3, Pal.Shadow);
        G.FillPath(c, cup, gold);
        // The stem overlaps its neighbours, from 100 against the cup's bottom at 106 and to 124
        // against the foot's top at 122, so no gap can appear between the parts.
        using var stem = G.RoundRect(new SKRect(70, 100, 90, 124), 4);
        G.FillPath(c, stem, Pal.Gold.Lip);
        using var foot = G.RoundRect(new SKRect(46, 122, 114, 146), 8);
        G.FillPath(c, foot, G.Hex("#8A4B14"));
        using var star = G.SoftStar(80, 58, 20, 9);
        G.FillPath(c, star, SKColors.White);
    }

    private static void Gift(SKCanvas c)
    {
        var box = new SKRect(18, 54, 110, 120);
        using var body = G.RoundRect(box, 10);
        G.Shadow(c, body, 0, 4, 3, Pal.Shadow);
        G.FillPath(c, body, G.Linear(0, box.Top, 0, box.Bottom, Pal.Red.Light, Pal.Red.Base));
        using var lid = G.RoundRect(new SKRect(10, 38, 118, 62), 8);
        G.FillPath(c, lid, G.Linear(0, 38, 0, 62, Pal.Red.Light, Pal.Red.Lip));
        using var ribbon = G.Fill(G.Linear(0, 38, 0, 120, Pal.Gold.Light, Pal.Gold.Base));
        // 16 px wide from x 56, so it is centred on 64, the middle of the box. It is drawn after
        // the lid and crosses it, as the lid begins at the same y, 38.
        c.DrawRect(56, 38, 16, 82, ribbon);
        using var bow = G.Stroke(Pal.Gold.Base, 10);
        using var loops = new SKPath();
        // Two open curves, mirrored about x 64: the control points 36 and 92 are both 28 px away,
        // 14 and 114 both 50. Change them in pairs to keep the bow even.
        loops.MoveTo(64, 38); loops.CubicTo(36, 0, 14, 30, 58, 36);
        loops.MoveTo(64, 38); loops.CubicTo(92, 0, 114, 30, 70, 36);
        c.DrawPath(loops, bow);
    }

    // ---- skins view ----------------------------------------------------------------------------------------
    private static void SkinsView()
    {
        using (var pic = new Pic(96, 112))
        {
            var c = pic.Canvas;
            using var shackle = new SKPath();
            // The shackle goes up the left side, over the top by a half circle and down the right
            // side. Passing false joins the arc to the line already drawn instead of starting a
            // new piece. Both legs end at y 54, below the body's top at 46, so the body painted
            // later hides their ends.
            shackle.MoveTo(26, 54); shackle.LineTo(26, 38); shackle.ArcTo(new SKRect(26, 10, 70, 58), 180, 180, false); shackle.LineTo(70, 54);
            using (var s = G.Stroke(G.Hex("#9A8F85"), 12)) c.DrawPath(shackle, s);
            using (var s = G.Stroke(G.Hex("#D9D2CB"), 5)) c.DrawPath(shackle, s);
            using var body = G.RoundRect(new SKRect(10, 46, 86, 104), 14);
            G.Shadow(c, body, 0, 4, 3, Pal.Shadow);
            G.FillPath(c, body, G.Linear(0, 46, 0, 104, Pal.Gold.Light, Pal.Gold.Lip));
            G.StrokePath(c, body, SKColors.White, 4);
            using var hole = G.Fill(G.Hex("#7A4317"));
            c.DrawCircle(48, 70, 8, hole);
            c.DrawRoundRect(new SKRect(44, 70, 52, 88), 4, 4, hole);
            pic.Save("skins", "UI/skinLock", "padlock for a locked skin (\"LockSprite\")");
        }
        using (var pic = new Pic(CardGeo.W, CardGeo.H))
        {
            var c = pic.Canvas;
            CardGeo.DropShadow(c, 0.2f);
            using var body = CardGeo.BodyPath();
            G.FillPath(c, body, G.Linear(0, 0, 0, 400, G.Hex("#D8D0C8"), G.Hex("#B9AFA5")));
            CardGeo.Clipped(c, () =>
            {
                using var s = G.Stroke(G.A(SKColors.White, 0.18f), 10);
                // Each line moves 400 px sideways over the card's 400 px of height, so the stripes
                // lean at 45 degrees. Starting at -400 is needed to fill the upper left corner,
                // which later starting points would leave empty.
                for (float x = -400; x < 400; x += 36) c.DrawLine(x, 400, x + 400, 0, s);
            });
            using var rim = CardGeo.Inset(9);
            G.StrokePath(c, rim, G.A(SKColors.White, 0.6f), 3);
            using var q = G.TextPath("?", G.Face("Bold.ttf"), 150, 200, 120, 150);
            G.FillPath(c, q, G.A(SKColors.White, 0.75f));
            pic.Save("skins", "UI/skinLocked", "grey card shown in place of a locked skin's preview");
        }
        using (var pic = new Pic(128, 60))
        {
            var c = pic.Canvas;
            using var tag = G.RoundRect(new SKRect(4, 4, 124, 52), 24);
            G.Shadow(c, tag, 0, 3, 2, Pal.Shadow);
            G.FillPath(c, tag, G.Linear(0, 4, 0, 52, Pal.Red.Light, Pal.Red.Base));
            G.StrokePath(c, tag, SKColors.White, 4);
            using var text = G.TextPath("NEW", G.Face("Bold.ttf"), 64, 28, 84, 26, 3);
            G.FillPath(c, text, SKColors.White);
            pic.Save("skins", "UI/skinNew", "\"NEW\" tag on an unlocked skin never picked (\"NewSprite\")");
        }
        using (var pic = new Pic(332, 432))
        {
            var c = pic.Canvas;
            // The picture is as large as the drop target's, with the card again 16 px inside, but
            // this frame stands away from the card. Its 8 px stroke around an inset of 8 covers 4
            // to 12, leaving a 4 px gap before the face.
            var r = new SKRect(8, 8, 324, 424);
            using var p = G.RoundRect(r, 38);
            using (var glow = G.Stroke(G.A(Pal.Green.Base, 0.7f), 12)) { glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5); c.DrawPath(p, glow); }
            G.StrokePath(c, p, Pal.Green.Base, 8);
            G.StrokePath(c, p, G.A(SKColors.White, 0.8f), 2.5f);
            pic.Save("skins", "UI/skinSelect", "frame around the chosen skin's preview (\"Select\"; fits a 300 x 400 face)");
        }
        using (var pic = new Pic(80, 80))
        {
            RoundBadge(pic.Canvas, 40, 38, 34, Pal.Green, 3, 5, "icCheck", 44);
            pic.Save("skins", "UI/skinCheck", "round tick, a second select mark at the preview's corner");
        }
        using (var pic = new Pic(180, 240))
        {
            var c = pic.Canvas;
            using var p = G.RoundRect(new SKRect(6, 4, 174, 232), 28);
            G.Shadow(c, p, 0, 4, 4, Pal.Shadow);
            G.FillPath(c, p, SKColors.White);
            using var inner = G.RoundRect(new SKRect(12, 10, 168, 226), 22);
            G.FillPath(c, inner, Pal.Cream);
            pic.Save("skins", "UI/skinItem", "background plate of a skin item in the grid", (40, 40, 40, 40));
        }
    }

    // ---- backgrounds, logo, icon ---------------------------------------------------------------------------
    private static void Backgrounds()
    {
        foreach (var (name, top, bottom, purpose) in new[]
        {
            ("UI/bgMain", "#FFB35C", "#F0613F", "main menu background"),
            ("UI/bgGame", "#FFD8A0", "#F59A54", "board background"),
        })
        {
            using var pic = new Pic(720, 1280);
            var c = pic.Canvas;
            using (var p = G.Fill(G.Linear(0, 0, 0, 1280, G.Hex(top), G.Hex(bottom)))) c.DrawRect(0, 0, 720, 1280, p);
            using (var p = G.Fill(G.RadialAt(360, 420, 700, [G.A(SKColors.White, 0.25f), G.A(SKColors.White, 0)], [0, 1]))) c.DrawRect(0, 0, 720, 1280, p);
            // soft floating card shapes and dots: the warm, playful texture of the menus
            var r = new Rng(name == "UI/bgMain" ? 11UL : 12UL);
            for (int i = 0; i < 16; i++)
            {
                // Centres may lie up to 40 px outside the 720 x 1280 canvas, so some cards are cut
                // by the edge and the pattern does not seem to stop there.
                float x = r.Range(-40, 760), y = r.Range(-40, 1320), w = r.Range(70, 150);
                c.Save();
                // Turns the canvas about the card's own centre, so the card stays where it was
                // placed. Save and Restore around it keep the turns from adding up over the 16
                // cards.
                c.RotateDegrees(r.Range(-30, 30), x, y);
                using var card = G.RoundRect(new SKRect(x - w / 2, y - w * 0.66f, x + w / 2, y + w * 0.66f), w * 0.14f);
                G.FillPath(c, card, G.A(SKColors.White, r.Range(0.05f, 0.1f)));
                c.Restore();
            }
            for (int i = 0; i < 40; i++)
            {
                using var dot = G.Fill(G.A(SKColors.White, r.Range(0.06f, 0.16f)));
                c.DrawCircle(r.Range(0, 720), r.Range(0, 1280), r.Range(3, 10), dot);
            }
            pic.Save("backgrounds", name, purpose + " (720 x 1280, the canvas)");
        }
    }

    /// <summary>
    /// Draws in its own coordinates with (0, 0) at the given centre, so callers place and size the
    /// whole logo by cx, cy and scale alone. It spans about 250 units to each side, from about -130
    /// at the cards down to 132 at the ribbon's lip, before the scale and the shadows.
    /// </summary>
    public static void DrawLogo(SKCanvas c, float cx, float cy, float scale)
    {
        c.Save();
        c.Translate(cx, cy);
        c.Scale(scale);
        var bold = G.Face("Bold.ttf");
        // four tilted cards spelling 2048
        string[] digits = ["2", "0", "4", "8"];
        SKColor[] cols = [ClassicSkin.Colors[0], ClassicSkin.Colors[3], ClassicSkin.Colors[5], ClassicSkin.Colors[8]];
        for (int i = 0; i < 4; i++)
        {
            // The centres are -204, -68, 68 and 204, symmetrical about 0, and the 124 px wide
            // cards are 12 px apart. The tilts follow as -9, -3, 3 and 9 degrees, which fans the
            // cards outwards.
            float x = -204 + i * 136, rot = (i - 1.5f) * 6;
            c.Save();
            c.RotateDegrees(rot, x, -40);
            var r = new SKRect(x - 62, -130, x + 62, 34);
            using var card = G.RoundRect(r, 22);
            G.Shadow(c, card, 0, 8, 6, G.A(G.Hex("#5A2100"), 0.4f));
            G.FillPath(c, card, SKColors.White);
            using var face = G.RoundRect(SKRect.Inflate(r, -7, -7), 16);
            G.FillPath(c, face, G.Linear(0, r.Top, 0, r.Bottom, G.Light(cols[i], 0.2f), cols[i]));
            using var d = G.TextPath(digits[i], bold, x, -48, 90, 110);
            // A darkened copy of the digit, 6 px lower, serves as its thickness. The inner Save
            // and Restore undo only this shift and keep the card's tilt for the white digit that
            // follows.
            c.Save(); c.Translate(0, 6); G.FillPath(c, d, G.Dark(cols[i], 0.35f)); c.Restore();
            G.FillPath(c, d, SKColors.White);
            c.Restore();
        }
        // the ribbon with the name
        var band = new SKRect(-250, 40, 250, 124);
        // The ribbon is painted after the cards so that it lies over any part of them that reaches
        // down to it.
        using var bp = G.RoundRect(band, 42);
        G.Shadow(c, bp, 0, 6, 5, G.A(G.Hex("#5A2100"), 0.4f));
        using (var lip = G.RoundRect(new SKRect(band.Left, band.Top + 8, band.Right, band.Bottom + 8), 42)) G.FillPath(c, lip, G.Hex("#7A3A12"));
        G.FillPath(c, bp, G.Linear(0, band.Top, 0, band.Bottom, G.Hex("#A2562A"), G.Hex("#8A4B14")));
        using var name = G.TextPath("TOVARIN", G.Face("Display.ttf"), 0, 82, 400, 50, 14);
        G.FillPath(c, name, G.Hex("#FFF3DC"));
        c.Restore();
    }

    private static void Logo()
    {
        using var pic = new Pic(640, 360);
        // At 1.08 the ribbon covers 320 plus and minus 270, so x 50 to 590, and its lip ends near
        // y 343 of 360. The centre is below the middle (200, not 180) because the cards reach up
        // about as far as the ribbon reaches down, plus their tilt.
        DrawLogo(pic.Canvas, 320, 200, 1.08f);
        pic.Save("backgrounds", "UI/logo", "title art \"2048 TOVARIN\" for the main menu");
    }

    /// <summary>
    /// Lays the icon out on a 512 unit square and scales the canvas, so shapes are drawn sharply at
    /// any size. PackageIcons calls it from 16 to 512. Nothing is painted in the corners outside
    /// the rounded square, so they keep what the canvas held before.
    /// </summary>
    public static void DrawAppIcon(SKCanvas c, int size)
    {
        // The division has to be in floating point: size 16 gives 1/32, while whole numbers would
        // give 0 for every size below 512 and an empty icon.
        float s = size / 512f;
        c.Save();
        c.Scale(s);
        using var bg = G.RoundRect(new SKRect(0, 0, 512, 512), 112);
        G.FillPath(c, bg, G.Linear(0, 0, 0, 512, G.Hex("#FFB35C"), G.Hex("#EE5A3A")));
        using (var p = G.Fill(G.RadialAt(256, 180, 360, [G.A(SKColors.White, 0.35f), G.A(SKColors.White, 0)], [0, 1]))) c.DrawPath(bg, p);
        var bold = G.Face("Bold.ttf");
        (float x, float rot, SKColor col, string t)[] cards = [(176, -12, ClassicSkin.Colors[2], "8"), (336, 10, ClassicSkin.Colors[8], "512"), (256, 0, ClassicSkin.Colors[10], "2048")];
        // The order of the table is the stacking order, so "2048" comes last and lies over the two
        // tilted cards. In this table a card's colour index is its power of two less one: 8 is 2
        // to the 3rd and uses 2, 512 uses 8 and 2048 uses 10.
        foreach (var (x, rot, col, t) in cards)
        {
            c.Save();
            // The pivot at y 300 is below the card's middle at 244, so the tilted cards spread
            // more at the top than at the bottom, like cards held in a hand.
            c.RotateDegrees(rot, x, 300);
            var r = new SKRect(x - 110, 96, x + 110, 392);
            using var card = G.RoundRect(r, 34);
            G.Shadow(c, card, 0, 10, 8, G.A(G.Hex("#5A2100"), 0.45f));
            G.FillPath(c, card, SKColors.White);
            using var face = G.RoundRect(SKRect.Inflate(r, -10, -10), 26);
            G.FillPath(c, face, G.Linear(0, r.Top, 0, r.Bottom, G.Light(col, 0.2f), col));
            using var d = G.TextPath(t, bold, x, 250, 170, 120);
            c.Save(); c.Translate(0, 8); G.FillPath(c, d, G.Dark(col, 0.35f)); c.Restore();
            // The test compares the card's text, so a new text in the table also needs a change
            // here if it is to keep the brown number instead of a white one.
            G.FillPath(c, d, t == "2048" ? G.Hex("#8A4B14") : SKColors.White);
            c.Restore();
        }
        using var spark = G.Star(414, 96, 40, 10, 4, 0);
        G.FillPath(c, spark, SKColors.White);
        c.Restore();
    }

    /// <summary>
    /// Size and canvas are both 512, so the scale is 1 and the layout's units are pixels. The icons
    /// in tools/package are made separately by PackageIcons, so after changing the design run that
    /// too.
    /// </summary>
    private static void AppIcon()
    {
        using var pic = new Pic(512, 512);
        DrawAppIcon(pic.Canvas, 512);
        pic.Save("icon", "UI/appIcon", "app icon, also the window icon");
    }
}
