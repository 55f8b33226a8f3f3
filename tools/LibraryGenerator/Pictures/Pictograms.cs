/*
 * Paints one of ten fixed pictures onto a canvas the caller has already filled with the background
 * colour. Draw chooses a private method by enum value, and that method builds its paints from Pens
 * and disposes them when it ends. Coordinates are absolute with y growing downwards, and angles
 * run clockwise from the right. Later shapes cover earlier ones, so the order of the calls within
 * a picture matters. Waves and DrawPolygon build the paths that several pictures share.
 */
using SkiaSharp;

namespace BuildingActs.LibraryGenerator.Pictures;

/// <summary>Flat line drawings on a 512 × 512 canvas, one per speciality.</summary>
public static class Pictograms
{
    public static void Draw(SKCanvas canvas, Pictogram pictogram, Pens pens)
    {
        switch (pictogram)
        {
            case Pictogram.Architecture: Architecture(canvas, pens); break;
            case Pictogram.Structure: Structure(canvas, pens); break;
            case Pictogram.Sanitary: Sanitary(canvas, pens); break;
            case Pictogram.Electrical: Electrical(canvas, pens); break;
            case Pictogram.Road: Road(canvas, pens); break;
            case Pictogram.Bridge: Bridge(canvas, pens); break;
            case Pictogram.Railway: Railway(canvas, pens); break;
            case Pictogram.Hydro: Hydro(canvas, pens); break;
            case Pictogram.Telecom: Telecom(canvas, pens); break;
            case Pictogram.Demolition: Demolition(canvas, pens); break;
            // A new enum member needs a case here as well as a background colour in PictureWriter;
            // without them it throws.
            default: throw new ArgumentOutOfRangeException(nameof(pictogram));
        }
    }

    /// <summary>A classical facade with a pediment and columns, and a drafting set square.</summary>
    private static void Architecture(SKCanvas canvas, Pens pens)
    {
        using var line = pens.Line();
        using var shade = pens.Shade();
        // The wall goes first so that the white outlines and columns lie on top of it.
        canvas.DrawRect(new SKRect(90, 214, 330, 392), shade);
        DrawPolygon(canvas, line, (72, 214), (210, 118), (348, 214));
        canvas.DrawLine(72, 214, 348, 214, line);
        for (var i = 0; i < 4; i++)
        {
            // Puts the four columns at x = 112, 177.3, 242.6 and 307.9, inside the wall's 90 to
            // 330.
            var x = 112 + i * 65.3f;
            canvas.DrawLine(x, 236, x, 376, line);
        }
        canvas.DrawLine(76, 392, 344, 392, line);
        canvas.DrawLine(60, 420, 360, 420, line);

        using var square = pens.Line(12);
        // Both triangles have their right angle at the lower right; the smaller one outlines the
        // cut-out of the set square.
        DrawPolygon(canvas, square, (300, 452), (452, 452), (452, 300));
        DrawPolygon(canvas, square, (358, 428), (428, 428), (428, 358));
    }

    /// <summary>A tower crane lifting an I-section steel beam.</summary>
    private static void Structure(SKCanvas canvas, Pens pens)
    {
        using var line = pens.Line(10);
        using var thin = pens.Line(6);
        using var fill = pens.Fill();
        // Tower with its lattice.
        canvas.DrawLine(140, 452, 140, 112, line);
        canvas.DrawLine(180, 452, 180, 112, line);
        // Nine parallel braces start at y = 452, 412 and so on down to 132, each rising 40 across
        // the tower's width.
        for (var y = 452f; y > 130; y -= 40)
        {
            canvas.DrawLine(140, y, 180, y - 40, thin);
        }
        // Jib, counter-jib and the apex ties.
        canvas.DrawLine(70, 112, 452, 112, line);
        canvas.DrawLine(180, 140, 452, 140, thin);
        canvas.DrawLine(160, 60, 70, 112, thin);
        canvas.DrawLine(160, 60, 452, 112, thin);
        canvas.DrawLine(160, 60, 160, 112, line);
        canvas.DrawRect(new SKRect(74, 118, 118, 150), fill);
        // Hook and the beam.
        canvas.DrawLine(380, 112, 380, 236, thin);
        canvas.DrawLine(340, 276, 380, 236, thin);
        canvas.DrawLine(420, 276, 380, 236, thin);
        // Flange, web and flange share the centre x = 380, directly under the hook's cable.
        canvas.DrawRect(new SKRect(318, 276, 442, 294), fill);
        canvas.DrawRect(new SKRect(371, 294, 389, 360), fill);
        canvas.DrawRect(new SKRect(318, 360, 442, 378), fill);
        canvas.DrawLine(60, 456, 260, 456, line);
    }

    /// <summary>A flanged pipe elbow with a drop of water above.</summary>
    private static void Sanitary(SKCanvas canvas, Pens pens)
    {
        using var pipe = pens.Line(44);
        // The path is the pipe's centre line. Round caps would lengthen each end by half the
        // stroke, 22 units, so the ends are cut square.
        pipe.StrokeCap = SKStrokeCap.Butt;
        using var flange = pens.Line(18);
        flange.StrokeCap = SKStrokeCap.Butt;
        using var path = new SKPath();
        path.MoveTo(64, 230);
        path.LineTo(230, 230);
        // The quarter circle starts at the top of its oval, (230, 230), where the line above
        // ended, and finishes at (310, 310), so the bend joins both straight parts without a step.
        path.ArcTo(new SKRect(150, 230, 310, 390), 270, 90, false);
        path.LineTo(310, 460);
        canvas.DrawPath(path, pipe);
        canvas.DrawLine(120, 190, 120, 270, flange);
        canvas.DrawLine(270, 390, 350, 390, flange);

        using var drop = new SKPath();
        drop.MoveTo(392, 70);
        drop.CubicTo(370, 112, 332, 156, 332, 196);
        // The negative sweep runs from the left side through the bottom to the right; a positive
        // one would go over the top and lose the round belly.
        drop.ArcTo(new SKRect(332, 136, 452, 256), 180, -180, false);
        drop.CubicTo(452, 156, 414, 112, 392, 70);
        drop.Close();
        using var fill = pens.Fill();
        canvas.DrawPath(drop, fill);
        using var shine = pens.Line(8);
        // Only the colour is taken from Shade, because its paint fills and the highlight needs a
        // stroke.
        shine.Color = pens.Shade(0.85f).Color;
        canvas.DrawArc(new SKRect(352, 156, 432, 236), 110, 60, false, shine);
    }

    /// <summary>A lightning bolt over a cable ending in a plug.</summary>
    private static void Electrical(SKCanvas canvas, Pens pens)
    {
        using var fill = pens.Fill();
        DrawPolygon(canvas, fill, (292, 52), (150, 272), (238, 272), (196, 420), (360, 196), (270, 196), (330, 52));

        using var cable = pens.Line(12);
        using var path = new SKPath();
        path.MoveTo(56, 444);
        path.CubicTo(120, 404, 180, 484, 250, 450);
        path.LineTo(330, 450);
        canvas.DrawPath(path, cable);
        // The plug's body begins where the cable ends, and its prongs sit 14 units above and below
        // the cable's y of 450.
        canvas.DrawRoundRect(new SKRect(330, 420, 396, 480), 10, 10, fill);
        using var prong = pens.Line(10);
        canvas.DrawLine(396, 436, 440, 436, prong);
        canvas.DrawLine(396, 464, 440, 464, prong);
    }

    /// <summary>A road running to the horizon with edge lines and a dashed centre line.</summary>
    private static void Road(SKCanvas canvas, Pens pens)
    {
        using var hills = pens.Tint(0.12f);
        using var hill = new SKPath();
        hill.MoveTo(0, 200);
        hill.CubicTo(120, 130, 200, 150, 256, 190);
        hill.CubicTo(320, 140, 420, 120, 512, 180);
        hill.LineTo(512, 200);
        hill.Close();
        canvas.DrawPath(hill, hills);
        using var asphalt = pens.Shade(0.6f);
        DrawPolygon(canvas, asphalt, (238, 200), (274, 200), (470, 512), (42, 512));
        using var edge = pens.Line(10);
        // The edge lines leave the horizon at the asphalt's corners but reach the bottom 16 units
        // inside them, which leaves a verge.
        canvas.DrawLine(238, 200, 58, 512, edge);
        canvas.DrawLine(274, 200, 454, 512, edge);
        using var horizon = pens.Line(6);
        canvas.DrawLine(24, 200, 488, 200, horizon);
        using var fill = pens.Fill();
        // Dashes grow towards the viewer as the perspective opens.
        var y = 214f;
        var length = 14f;
        // Each step advances 2.1 lengths, so the gap is 1.1 times the dash before it. Five dashes
        // result, starting near y = 214, 243, 286, 348 and 437.
        while (y < 512)
        {
            // Half the dash's width grows from 2 at the horizon to 12 at y = 512; the far edge is
            // drawn at 0.6 of it to taper the dash.
            var half = 2 + (y - 200) / 312 * 10;
            DrawPolygon(canvas, fill, (256 - half * 0.6f, y), (256 + half * 0.6f, y), (256 + half, y + length), (256 - half, y + length));
            y += length * 2.1f;
            length *= 1.45f;
        }
    }

    /// <summary>An arch bridge over water, with spandrel posts carrying the deck.</summary>
    private static void Bridge(SKCanvas canvas, Pens pens)
    {
        using var water = pens.Tint(0.15f);
        canvas.DrawRect(new SKRect(0, 400, 512, 512), water);
        using var line = pens.Line(14);
        canvas.DrawLine(40, 222, 472, 222, line);
        using var rail = pens.Line(8);
        canvas.DrawLine(40, 246, 472, 246, rail);
        // Draws the upper half of an ellipse centred on (256, 398) with radii 170 and 132. The
        // post calculation below repeats these numbers, so change them together.
        canvas.DrawArc(new SKRect(86, 266, 426, 530), 180, 180, false, line);
        using var post = pens.Line(8);
        foreach (var x in new[] { 130f, 180f, 230f, 282f, 332f, 382f })
        {
            // Solves the arch's ellipse for y so that each post stops on the curve: x = 130 gives
            // dx of about -0.74 and arcY of about 309. Max keeps the root from becoming NaN for a
            // post placed beyond the arch.
            var dx = (x - 256) / 170;
            var arcY = 398 - 132 * MathF.Sqrt(MathF.Max(0, 1 - dx * dx));
            canvas.DrawLine(x, 250, x, arcY, post);
        }
        using var fill = pens.Fill();
        // The piers overlap the arch's ends at x = 86 and 426, which hides the stroke ends.
        canvas.DrawRect(new SKRect(56, 246, 90, 400), fill);
        canvas.DrawRect(new SKRect(422, 246, 456, 400), fill);
        using var wave = pens.Line(6);
        Waves(canvas, 440, 40, 472, wave);
        Waves(canvas, 478, 80, 432, wave);
    }

    /// <summary>The front of a train above rails and sleepers in perspective.</summary>
    private static void Railway(SKCanvas canvas, Pens pens)
    {
        using var sleeper = pens.Line(10);
        for (var t = 0f; t < 1; t += 0.2f)
        {
            // The square term widens the gaps towards the viewer: the five sleepers lie at y of
            // about 300, 314, 346, 394 and 460.
            var y = 300 + 212 * t * t + 30 * t;
            // Half the width follows y, from 40 at the first sleeper to about 191 at the last.
            var half = 40 + 200 * (y - 300) / 212;
            canvas.DrawLine(256 - half, y, 256 + half, y, sleeper);
        }
        using var rail = pens.Line(12);
        canvas.DrawLine(232, 290, 96, 512, rail);
        canvas.DrawLine(280, 290, 416, 512, rail);

        using var fill = pens.Fill();
        using var shade = pens.Shade(0.75f);
        // The train is drawn after the track so that its base covers the upper ends of the rails.
        canvas.DrawRoundRect(new SKRect(166, 50, 346, 280), 40, 40, fill);
        canvas.DrawRoundRect(new SKRect(190, 80, 322, 160), 14, 14, shade);
        canvas.DrawCircle(206, 220, 16, shade);
        canvas.DrawCircle(306, 220, 16, shade);
        canvas.DrawRect(new SKRect(236, 196, 276, 244), shade);
        canvas.DrawRect(new SKRect(180, 280, 332, 296), fill);
    }

    /// <summary>A gravity dam holding back a reservoir, with waves on both sides.</summary>
    private static void Hydro(SKCanvas canvas, Pens pens)
    {
        using var water = pens.Tint(0.2f);
        canvas.DrawRect(new SKRect(0, 190, 250, 440), water);
        canvas.DrawRect(new SKRect(330, 390, 512, 440), water);
        using var fill = pens.Fill();
        // The upstream face is vertical and the downstream one slopes. Both water areas reach
        // under the dam, so painting it after them leaves no gap at its edges.
        DrawPolygon(canvas, fill, (236, 130), (286, 130), (400, 440), (236, 440));
        using var ground = pens.Shade(0.7f);
        canvas.DrawRect(new SKRect(0, 440, 512, 512), ground);
        using var wave = pens.Line(8);
        // This row and the one at 310 run on to x = 260, where they merge into the white dam.
        Waves(canvas, 190, 20, 214, wave);
        Waves(canvas, 250, 40, 190, wave);
        Waves(canvas, 310, 20, 214, wave);
        Waves(canvas, 390, 404, 496, wave);
        using var crest = pens.Line(10);
        canvas.DrawLine(224, 130, 298, 130, crest);
    }

    /// <summary>A lattice mast with an antenna sending signal arcs both ways.</summary>
    private static void Telecom(SKCanvas canvas, Pens pens)
    {
        using var line = pens.Line(10);
        using var thin = pens.Line(6);
        canvas.DrawLine(256, 150, 196, 456, line);
        canvas.DrawLine(256, 150, 316, 456, line);
        var left = true;
        for (var y = 190f; y < 450; y += 44)
        {
            // Half the distance between the legs at this height: they part by 60 on each side over
            // 306 units of drop. At y = 190 it is about 7.8.
            var spread = (y - 150) / 306 * 60;
            var nextSpread = (y + 44 - 150) / 306 * 60;
            // A brace ends on the opposite leg exactly where the next one starts, since left flips
            // each time, so the six braces form one zigzag.
            canvas.DrawLine(left ? 256 - spread : 256 + spread, y, left ? 256 + nextSpread : 256 - nextSpread, y + 44, thin);
            left = !left;
        }
        canvas.DrawLine(160, 456, 352, 456, line);
        using var fill = pens.Fill();
        canvas.DrawCircle(256, 130, 20, fill);
        using var arc = pens.Line(12);
        foreach (var radius in new[] { 62f, 106f, 150f })
        {
            // The ovals are centred on the antenna's dot; each gets 80 degrees around the
            // right-hand axis and 80 around the left.
            var oval = new SKRect(256 - radius, 130 - radius, 256 + radius, 130 + radius);
            canvas.DrawArc(oval, -40, 80, false, arc);
            canvas.DrawArc(oval, 140, 80, false, arc);
        }
    }

    /// <summary>A wrecking ball swinging into a brick wall.</summary>
    private static void Demolition(SKCanvas canvas, Pens pens)
    {
        using var line = pens.Line(12);
        using var thin = pens.Line(6);
        using var fill = pens.Fill();
        using var shade = pens.Shade(0.8f);
        // The crane: tracks, cab and a boom with the ball's cable hanging from its tip.
        canvas.DrawRoundRect(new SKRect(44, 424, 190, 452), 14, 14, fill);
        canvas.DrawRect(new SKRect(64, 350, 164, 420), fill);
        canvas.DrawRect(new SKRect(78, 362, 116, 394), shade);
        canvas.DrawLine(140, 370, 262, 76, line);
        // The cable ends inside the ball's outline, so the ball, drawn next, covers its end.
        canvas.DrawLine(262, 76, 300, 290, thin);
        canvas.DrawCircle(310, 340, 56, fill);
        canvas.DrawCircle(292, 322, 14, shade);

        // Brick courses, the top ones broken off.
        var tops = new[] { 250f, 280f, 220f, 300f };
        for (var row = 0; row < 6; row++)
        {
            var y = 460 - (row + 1) * 34;
            for (var col = 0; col < 4; col++)
            {
                // Odd rows shift left by half the 30-unit pitch to stagger the joints. That puts
                // their first brick at 373, where the x < 380 test drops it. With rows at y = 426,
                // 392 down to 256, the last column's limit of 300 keeps four rows.
                var x = 388 + col * 30 - (row % 2) * 15;
                if (x < 380 || y < tops[col])
                {
                    continue;
                }
                // Bricks are 4 units smaller than their pitch both ways, which leaves the
                // background showing as mortar.
                canvas.DrawRect(new SKRect(x, y, x + 26, y + 30), fill);
            }
        }
        canvas.DrawLine(30, 462, 482, 462, line);
        canvas.DrawRect(new SKRect(378, 200, 396, 214), fill);
        canvas.DrawRect(new SKRect(366, 168, 380, 180), fill);
    }

    /// <summary>
    /// Strokes a row of waves from fromX in whole periods of 48, so the last may pass toX: 80 to
    /// 432 ends at 464. Nothing is drawn when fromX is not below toX.
    /// </summary>
    private static void Waves(SKCanvas canvas, float y, float fromX, float toX, SKPaint paint)
    {
        using var path = new SKPath();
        path.MoveTo(fromX, y);
        for (var x = fromX; x < toX; x += 48)
        {
            // A quadratic curve reaches only half the height of its control point, so an offset of
            // 12 gives crests and troughs of 6.
            path.QuadTo(x + 12, y - 12, x + 24, y);
            path.QuadTo(x + 36, y + 12, x + 48, y);
        }
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// Joins the points in the order given and works with stroke or fill paints. At least one point
    /// is required.
    /// </summary>
    private static void DrawPolygon(SKCanvas canvas, SKPaint paint, params (float X, float Y)[] points)
    {
        using var path = new SKPath();
        path.MoveTo(points[0].X, points[0].Y);
        foreach (var (x, y) in points.Skip(1))
        {
            path.LineTo(x, y);
        }
        // Closing adds the final side and gives a stroked outline a proper join at the first
        // corner instead of two loose ends.
        path.Close();
        canvas.DrawPath(path, paint);
    }
}
