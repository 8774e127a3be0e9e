/*
 * Draws small vector pictures on demand and hands them out as sprites, one live sprite for each
 * kind. Get answers from the cache when it can; otherwise it clears one shared canvas, lets Draw
 * paint the kind, turns the canvas into a sprite and stores it. Draw paints in layers, back to
 * front, and leans on helpers for shapes that several kinds share in different colours, and on
 * Raised for their depth. The cache and the canvas are static and have no lock, so two calls must
 * not overlap. IsTintable reads a fixed list and does not look at what was drawn, so a change of
 * colouring in Draw has to be carried over to it by hand.
 */
using System.Numerics;
using Plumo.Engine;

/// <summary>The game's icons.</summary>
public enum IconKind
{
    /// <summary>
    /// A new kind needs its own case in Draw: the switch has no default, so a kind without one
    /// would be cached as an empty sprite. The member's name also ends up in the sprite's name, so
    /// renaming Paw changes "icon-Paw".
    /// </summary>
    Paw, Bone, Kibble, Snack, MealBowl, ToyBall, MedicalKit, Dice, Box, Truck, Heart, Star, Lock, Gear, Share,
    BackArrow, Close, Plus, Info, Trophy, MapPin,
    Menu, SoundOn, SoundOff, User, Bell, Question, Mail, Ticket, Pencil,
    Shield, Warning, Poop, Foster, Build, Prize, Envelope,
    Refresh, Male, Female,
    Check, HeartGold, HeartDiamond, MedalRed, MedalSilver, MedalGold, DogSlot, Play,
    Shower,
    Token, Coin,
    // The feedback questionnaire's faces.
    FaceSad, FaceNeutral, FaceHappy,
    // The second and third places' trophies, beside the gold one.
    TrophySilver, TrophyBronze,
    // The recap feed's kinds: a dog found a home, low health, food about to expire, a lost dog.
    Rescued, LowHealth, ExpiringFood, LostDog,
    // The adoption cards' empty heart and the shelter's phone.
    HeartEmpty, Phone,
}

/// <summary>
/// The icon set, drawn from vector shapes once per kind into a 160-pixel sprite (a 100-unit design box, y down).
/// Glyph icons (arrows, close, plus, info, gear, share) are white so an image's colour tints them; the others carry
/// their own colours. Main thread only.
/// </summary>
public static class Icons
{
    /// <summary>
    /// With 100 design units across, one unit is 1.6 pixels, so a stroke 5 units wide comes out 8
    /// pixels wide. Changing this number rescales the sprites without touching any coordinates in
    /// Draw.
    /// </summary>
    private const int Pixels = 160;
    /// <summary>
    /// Holds at most one sprite for each kind. An entry can outlive its sprite, which is why Get
    /// tests the sprite before trusting the entry.
    /// </summary>
    private static readonly Dictionary<IconKind, Sprite> s_cache = new();
    /// <summary>
    /// Made by the first Get that misses the cache, then kept. Between calls it still holds the
    /// last icon drawn.
    /// </summary>
    private static VectorCanvas? s_canvas;

    /// <summary>Whether the icon is white, to be tinted by the image that shows it.</summary>
    public static bool IsTintable(IconKind kind) =>
        kind is IconKind.BackArrow or IconKind.Close or IconKind.Plus or IconKind.Info or IconKind.Gear or IconKind.Share
            or IconKind.Menu or IconKind.SoundOn or IconKind.SoundOff or IconKind.User or IconKind.Bell or IconKind.Question
            or IconKind.Mail or IconKind.Ticket or IconKind.Pencil or IconKind.Refresh or IconKind.Play
            or IconKind.Phone;

    /// <summary>
    /// Costs a dictionary lookup once the kind has been drawn; the first request, or the first
    /// after its sprite was destroyed, pays for the full drawing.
    /// </summary>
    public static Sprite Get(IconKind kind)
    {
        // Finding the key is not enough: a sprite destroyed elsewhere stays in the dictionary, and
        // returning it would hand out a dead object. Such a kind falls through and is drawn again.
        if (s_cache.TryGetValue(kind, out var sprite) && Sprite.IsAlive(sprite)) return sprite;
        // One canvas for every icon: each new one cost 600 KB of large-object heap (its pixels and coverage).
        var c = s_canvas ??= new VectorCanvas(Pixels, Pixels, 100);
        // The canvas still carries the previous icon, and the shapes leave much of the box
        // uncovered, so without this the old picture would show around the new one.
        c.Clear();
        Draw(kind, c);
        sprite = c.ToSprite($"icon-{kind}");
        // The indexer replaces a dead sprite's entry; Add would throw there, because the key is
        // already present.
        s_cache[kind] = sprite;
        return sprite;
    }

    /// <summary>
    /// Colours are parsed anew each time a case runs, which happens only on a cache miss.
    /// </summary>
    private static Vector4 H(string hex) => Theme.Hex(hex);
    private static readonly Vector4 White = Vector4.One;
    /// <summary>
    /// Parsed while the class initialises, so a failure in Theme.Hex here would surface as a type
    /// initialisation error at the first use of the class.
    /// </summary>
    private static readonly Vector4 Ink = H("#4A2C1D");

    /// <summary>A shape with a darker copy a little below it, for a soft, toy-like depth.</summary>
    private static void Raised(VectorCanvas c, Func<float, VectorPath> shape, Vector4 color, Vector4 shade, float depth = 4)
    {
        // The shade goes first, moved down by depth, so the coloured copy then hides all but a lip
        // at the bottom. The shape function runs twice and must build a new path each time, adding
        // its argument to every y. Leave room for the lip: the Token's disc ends at 50 + 40 = 90
        // and its shade at 96, still inside the box.
        c.Fill(shape(depth), shade);
        // The same outline with no offset, so the details drawn afterwards can use the plain
        // design coordinates.
        c.Fill(shape(0), color);
    }

    /// <summary>
    /// Turns a point about the box's centre (50, 50). With y pointing down, a positive angle is
    /// clockwise on screen: (42, 8) turned by 90 degrees gives dx = -8 and dy = -42, hence (92,
    /// 42), so the top moves to the right.
    /// </summary>
    private static Vector2 Rotate(float x, float y, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        float dx = x - 50, dy = y - 50;
        return new Vector2(50 + dx * MathF.Cos(a) - dy * MathF.Sin(a), 50 + dx * MathF.Sin(a) + dy * MathF.Cos(a));
    }

    /// <summary>
    /// Expects a cleared canvas and paints one kind onto it. Within a case the order of calls is
    /// the stacking order: a later fill covers an earlier one, and an Erase cuts only what is
    /// already there.
    /// </summary>
    private static void Draw(IconKind kind, VectorCanvas c)
    {
        switch (kind)
        {
            case IconKind.Paw:
                // Pad and toes sit in one path, so the whole shade is laid down before any of the
                // colour and no toe's shade falls on the pad.
                Raised(c, d => new VectorPath().Ellipse(50, 66 + d, 22, 18)
                    .Ellipse(25, 42 + d, 9, 11).Ellipse(40, 26 + d, 9.5f, 12).Ellipse(60, 26 + d, 9.5f, 12).Ellipse(75, 42 + d, 9, 11),
                    H("#9A6544"), H("#6E4329"));
                break;
            case IconKind.Bone:
                Raised(c, d =>
                {
                    var p = new VectorPath();
                    // A level bar 48 units long and 14 high, turned by -35 degrees, which lifts
                    // its right end.
                    var body = new[] { Rotate(26, 43, -35), Rotate(74, 43, -35), Rotate(74, 57, -35), Rotate(26, 57, -35) };
                    // The offset is added after the turn, so the shade drops straight down. Added
                    // before it, the 4 units would turn with the bone and become about 2.3 to the
                    // right and 3.3 down.
                    p.Polygon(body.Select(v => v + new Vector2(0, d)).ToArray());
                    foreach (var (x, y) in new[] { (22f, 40f), (22f, 60f), (78f, 40f), (78f, 60f) })
                    {
                        // The knobs are placed on the level bone and turned by the same angle as
                        // the bar; the two angles must stay equal or the ends come away from the
                        // shaft.
                        var q = Rotate(x, y, -35);
                        p.Circle(q.X, q.Y + d, 12);
                    }
                    return p;
                }, H("#FFF0D6"), H("#D9A877"));
                break;
            case IconKind.Kibble:
                foreach (var (x, y, r) in new[] { (34f, 60f, 17f), (66f, 62f, 16f), (50f, 36f, 17f) })
                {
                    // Each piece is raised on its own, so the third one, at the top, lies over the
                    // first two and casts its shade on them. The height is 0.82 of the width: r =
                    // 17 gives a half-height of about 13.9.
                    Raised(c, d => new VectorPath().Ellipse(x, y + d, r, r * 0.82f), H("#C27A45"), H("#8A4F27"));
                    c.Fill(new VectorPath().Ellipse(x - r * 0.3f, y - r * 0.3f, r * 0.3f, r * 0.2f), H("#E3A672"));
                }
                break;
            case IconKind.Snack:
                Raised(c, d => new VectorPath().Circle(50, 50 + d, 36), H("#F0B162"), H("#C98536"));
                foreach (var (x, y, r) in new[] { (38f, 38f, 5f), (60f, 36f, 4.5f), (52f, 56f, 5.5f), (35f, 62f, 4f), (66f, 60f, 4.5f) })
                {
                    c.FillCircle(x, y, r, H("#7A3F1E"));
                }
                break;
            case IconKind.MealBowl:
                // The food is painted before the bowl. It reaches from y 32 to 60, and the bowl,
                // starting at 50, hides its lower part so that it seems to lie inside.
                c.Fill(new VectorPath().Ellipse(50, 46, 30, 14), H("#B8733F"));
                foreach (var (x, y) in new[] { (38f, 42f), (52f, 38f), (62f, 44f), (46f, 48f) }) c.FillCircle(x, y, 5, H("#8A4F27"));
                Raised(c, d => new VectorPath().MoveTo(14, 50 + d).LineTo(86, 50 + d).CubicTo(84, 72 + d, 70, 82 + d, 50, 82 + d)
                    .CubicTo(30, 82 + d, 16, 72 + d, 14, 50 + d).Close(), H("#FF6B86"), H("#D9405E"));
                // The rim spans y 47 to 55 and so covers the bowl's straight top edge at 50 along
                // with the cut through the food.
                c.Fill(new VectorPath().RoundedRect(12, 47, 76, 8, 4), H("#FF8FA3"));
                break;
            case IconKind.ToyBall:
                Raised(c, d => new VectorPath().Circle(50, 50 + d, 36), H("#C9E24B"), H("#93AE22"));
                c.Stroke(new VectorPath().MoveTo(22, 28).CubicTo(44, 40, 44, 62, 24, 76), 5, White);
                c.Stroke(new VectorPath().MoveTo(78, 24).CubicTo(56, 38, 56, 62, 78, 74), 5, White);
                break;
            case IconKind.MedicalKit:
                // The handle comes first, because the case's body starts at y 26 and has to cover
                // the open ends of this stroke.
                c.Stroke(new VectorPath().MoveTo(38, 26).LineTo(38, 18).LineTo(62, 18).LineTo(62, 26), 6, H("#B23A35"));
                Raised(c, d => new VectorPath().RoundedRect(12, 26 + d, 76, 58, 12), H("#F25A52"), H("#BF3A33"));
                // Both bars are centred on (50, 55), the middle of the case, which runs from y 26
                // to 84. Move the case and both bars must follow.
                c.Fill(new VectorPath().RoundedRect(43, 37, 14, 36, 3).RoundedRect(32, 48, 36, 14, 3), White);
                break;
            case IconKind.Dice:
                Raised(c, d => new VectorPath().RoundedRect(16, 14 + d, 68, 68, 16), White, H("#E3CFBF"), 6);
                // The pips are laid out around (50, 48), not (50, 50), because the white face runs
                // from y 14 to 82.
                foreach (var (x, y) in new[] { (33f, 31f), (67f, 31f), (50f, 48f), (33f, 65f), (67f, 65f) }) c.FillCircle(x, y, 6.5f, Ink);
                break;
            case IconKind.Box:
                Raised(c, d => new VectorPath().RoundedRect(14, 34 + d, 72, 52, 6), H("#DDA566"), H("#B57B3E"));
                // Each flap keeps one edge on the box's top at y 34 and leans outward from there,
                // so the box looks open.
                c.Fill(new VectorPath().Polygon(new(14, 34), new(50, 34), new(44, 20), new(10, 22)), H("#EBBE86"));
                c.Fill(new VectorPath().Polygon(new(50, 34), new(86, 34), new(90, 22), new(56, 20)), H("#EBBE86"));
                // Painted last to cover the seam at x 50 where the two flaps meet the front.
                c.Fill(new VectorPath().RoundedRect(44, 34, 12, 52, 2), H("#F4D9B0"));
                break;
            case IconKind.Truck:
                Raised(c, d => new VectorPath().RoundedRect(8, 26 + d, 54, 44, 6), H("#6FB7FF"), H("#3F8AD6"));
                Raised(c, d => new VectorPath().MoveTo(62, 40 + d).LineTo(80, 40 + d).LineTo(92, 54 + d).LineTo(92, 70 + d).LineTo(62, 70 + d).Close(),
                    H("#FF8A3D"), H("#D6641F"));
                c.Fill(new VectorPath().Polygon(new(68, 45), new(78, 45), new(86, 55), new(68, 55)), H("#DFF1FF"));
                // The wheels come after the body and the cab, since they overlap the lower edges
                // of both at y 70. Inside the loop the hub has to follow its tyre or it would be
                // hidden.
                foreach (var x in new[] { 26f, 76f })
                {
                    c.FillCircle(x, 72, 10, Ink);
                    c.FillCircle(x, 72, 4, H("#D8D8D8"));
                }
                break;
            case IconKind.Heart:
                Heart(c, H("#FF5C7A"), H("#D63A5B"), H("#FFA3B4"));
                break;
            case IconKind.HeartGold:
                Heart(c, H("#FFC53D"), H("#E0961A"), H("#FFE9A8"));
                break;
            case IconKind.HeartDiamond:
                Heart(c, H("#7FD8F5"), H("#3FA3C9"), H("#E2F7FF"));
                // Facets catch the light.
                c.Stroke(new VectorPath().MoveTo(24, 24).LineTo(50, 52).LineTo(76, 24), 3, H("#BDEBFA"));
                c.Stroke(new VectorPath().MoveTo(50, 30).LineTo(50, 84), 3, H("#BDEBFA"));
                break;
            case IconKind.MedalRed:
                Medal(c, H("#FF5C7A"), H("#D63A5B"));
                break;
            case IconKind.MedalSilver:
                Medal(c, H("#D4D9E0"), H("#98A1AD"));
                break;
            case IconKind.MedalGold:
                Medal(c, H("#FFC53D"), H("#E0961A"));
                break;
            case IconKind.Play:
                // The triangle's balance point is at x = (32 + 80 + 32) / 3 = 48, close to the
                // middle, although its bounding box is centred on 56. Centring the box instead
                // would make it look pushed to the left.
                c.Fill(new VectorPath().Polygon(new(32, 20), new(80, 50), new(32, 80)), White);
                break;
            case IconKind.Check:
                c.FillCircle(50, 50, 42, H("#3DBE6B"));
                c.Stroke(new VectorPath().MoveTo(29, 51).LineTo(44, 66).LineTo(72, 36), 11, White);
                break;
            case IconKind.DogSlot:
                Raised(c, d => new VectorPath().RoundedRect(12, 18 + d, 76, 70, 16), H("#7ED38F"), H("#4EA862"));
                c.Fill(new VectorPath().Ellipse(50, 62, 13, 11).Ellipse(34, 46, 6, 7).Ellipse(44, 36, 6, 7.5f).Ellipse(56, 36, 6, 7.5f)
                    .Ellipse(66, 46, 6, 7), White);
                // The badge reaches x 95 and y 7, past the card's corner at (88, 18), so it must
                // be painted over the card, with its plus on top.
                c.FillCircle(80, 22, 15, H("#FF8A3D"));
                c.Stroke(new VectorPath().MoveTo(80, 14).LineTo(80, 30), 5, White);
                c.Stroke(new VectorPath().MoveTo(72, 22).LineTo(88, 22), 5, White);
                break;
            case IconKind.Star:
                Raised(c, d =>
                {
                    var pts = new Vector2[10];
                    // Ten corners, 36 degrees apart, take turns between radius 42 and 19, starting
                    // straight up. Corner 0 lands at (50, 12) and corner 1 at about (61.2, 38.6).
                    // The centre is at y 54 because the two lowest points reach only about 88,
                    // which leaves the star evenly placed between 12 and 88.
                    for (var i = 0; i < 10; i++)
                    {
                        var a = (-90 + i * 36) * MathF.PI / 180f;
                        var r = i % 2 == 0 ? 42f : 19f;
                        pts[i] = new Vector2(50 + MathF.Cos(a) * r, 54 + MathF.Sin(a) * r + d);
                    }
                    return new VectorPath().Polygon(pts);
                }, H("#FFC53D"), H("#E0961A"));
                break;
            case IconKind.Lock:
                // From 180 to 360 degrees the arc passes over the top, as y points down: it leaves
                // (32, 34), peaks at (50, 16) and lands on (68, 34). The legs end at y 46, behind
                // the body painted next, which starts at 42.
                c.Stroke(new VectorPath().MoveTo(32, 46).LineTo(32, 34).ArcTo(50, 34, 18, 180, 360).LineTo(68, 46), 9, H("#A8A2A0"));
                Raised(c, d => new VectorPath().RoundedRect(18, 42 + d, 64, 46, 10), H("#FFC53D"), H("#E0961A"));
                c.FillCircle(50, 60, 7, Ink);
                c.Fill(new VectorPath().RoundedRect(47, 62, 6, 14, 3), Ink);
                break;
            case IconKind.Gear:
            {
                var teeth = new VectorPath();
                for (var i = 0; i < 8; i++)
                {
                    // The tooth at the top, turned in steps of 45 degrees. Its base reaches in to
                    // y 24, while the disc of radius 30 starts at y 20, so tooth and disc overlap
                    // and leave no gap.
                    var a = i * 45f;
                    teeth.Polygon(Rotate(42, 8, a), Rotate(58, 8, a), Rotate(60, 24, a), Rotate(40, 24, a));
                }
                c.Fill(teeth, White);
                c.FillCircle(50, 50, 30, White);
                // Cut out rather than painted, so whatever lies behind the icon shows through the
                // hole. It has to follow the fills, which would otherwise close it again.
                c.Erase(new VectorPath().Circle(50, 50, 12));
                break;
            }
            case IconKind.Share:
                c.Stroke(new VectorPath().MoveTo(70, 24).LineTo(30, 50).LineTo(70, 76), 7, White);
                c.FillCircle(70, 24, 13, White);
                c.FillCircle(30, 50, 13, White);
                c.FillCircle(70, 76, 13, White);
                break;
            case IconKind.BackArrow:
                c.Stroke(new VectorPath().MoveTo(52, 22).LineTo(24, 50).LineTo(52, 78), 12, White);
                c.Stroke(new VectorPath().MoveTo(26, 50).LineTo(80, 50), 12, White);
                break;
            case IconKind.Refresh:
                // The starting point is the arc's own point at -60 degrees: 50 + 27 × 0.5 = 63.5
                // and 52 - 27 × 0.866 = 28.6. Change the centre, radius or angle and it must be
                // worked out again, or a stray line joins the two. The arc covers 290 degrees and
                // leaves a gap of 70 at the top.
                c.Stroke(new VectorPath().MoveTo(63.5f, 28.6f).ArcTo(50, 52, 27, -60, 230), 11, White);
                // The arrowhead lies over the arc's start and hides its blunt end.
                c.Fill(new VectorPath().Polygon(new Vector2(56, 10), new Vector2(82, 26), new Vector2(54, 40)), White);
                break;
            case IconKind.Male:
                // The closed flag joins the ring's end to its start, so no line end shows on the
                // circle.
                c.Stroke(new VectorPath().Circle(42, 58, 21), 10, H("#3D8BFF"), closed: true);
                // The shaft starts on the ring: (57, 43) is 15 units across and 15 up from the
                // centre, about 21.2 away against a radius of 21.
                c.Stroke(new VectorPath().MoveTo(57, 43).LineTo(80, 20), 10, H("#3D8BFF"));
                c.Stroke(new VectorPath().MoveTo(58, 20).LineTo(81, 20).LineTo(81, 43), 10, H("#3D8BFF"));
                break;
            case IconKind.Token:
                // A campaign token: a gold disc with a paw stamped in its middle.
                Raised(c, d => new VectorPath().Circle(50, 50 + d, 40), H("#FFB62E"), H("#D98A12"), 6);
                c.Stroke(new VectorPath().Circle(50, 50, 31), 5, H("#FFE08A"), closed: true);
                c.Fill(new VectorPath().Ellipse(50, 60, 12, 10).Ellipse(36, 46, 5, 6).Ellipse(45, 37, 5, 6.5f).Ellipse(55, 37, 5, 6.5f)
                    .Ellipse(64, 46, 5, 6), H("#C0700C"));
                break;
            case IconKind.Coin:
                Raised(c, d => new VectorPath().Circle(50, 50 + d, 36), H("#FFD54A"), H("#E0A21A"), 6);
                c.Stroke(new VectorPath().Circle(50, 50, 26), 5, H("#FFF1A8"), closed: true);
                c.Fill(new VectorPath().Ellipse(42, 40, 7, 5), H("#FFF6CF"));
                break;
            case IconKind.Female:
                c.Stroke(new VectorPath().Circle(50, 38, 21), 10, H("#FF5C9A"), closed: true);
                c.Stroke(new VectorPath().MoveTo(50, 60).LineTo(50, 88), 10, H("#FF5C9A"));
                c.Stroke(new VectorPath().MoveTo(36, 75).LineTo(64, 75), 10, H("#FF5C9A"));
                break;
            case IconKind.Shower:
                c.Stroke(new VectorPath().MoveTo(22, 88).LineTo(22, 26).CubicTo(22, 14, 40, 12, 46, 24), 8, White);
                c.Fill(new VectorPath().MoveTo(30, 40).LineTo(70, 40).LineTo(62, 26).LineTo(38, 26).Close(), White);
                foreach (var (x, y) in new[] { (36f, 54f), (50f, 56f), (64f, 54f), (40f, 70f), (54f, 72f), (68f, 68f), (46f, 86f), (60f, 86f) })
                {
                    c.FillCircle(x, y, 4.5f, White);
                }
                break;
            case IconKind.Close:
                c.Stroke(new VectorPath().MoveTo(26, 26).LineTo(74, 74), 12, White);
                c.Stroke(new VectorPath().MoveTo(74, 26).LineTo(26, 74), 12, White);
                break;
            case IconKind.Plus:
                c.Stroke(new VectorPath().MoveTo(50, 20).LineTo(50, 80), 13, White);
                c.Stroke(new VectorPath().MoveTo(20, 50).LineTo(80, 50), 13, White);
                break;
            case IconKind.Info:
                c.FillCircle(50, 50, 40, White);
                // The dot and the bar are holes, because a tint colours everything that is
                // painted; a filled letter would take the disc's colour and vanish into it.
                c.Erase(new VectorPath().Circle(50, 29, 7));
                c.Erase(new VectorPath().RoundedRect(43, 42, 14, 36, 6));
                break;
            case IconKind.Trophy:
                Trophy(c, H("#FFC53D"), H("#E0961A"), H("#FFE39A"));
                break;
            case IconKind.TrophySilver:
                Trophy(c, H("#D4D9E0"), H("#98A1AD"), H("#F4F6F9"));
                break;
            case IconKind.TrophyBronze:
                Trophy(c, H("#E59A5C"), H("#B0652E"), H("#F7C79C"));
                break;
            case IconKind.HeartEmpty:
                Heart(c, H("#E3D3C6"), H("#C7AE9D"), H("#F4EAE2"));
                break;
            case IconKind.Phone:
                // A handset: two round ends joined by a curved grip.
                c.Stroke(new VectorPath().MoveTo(26, 20).CubicTo(14, 44, 48, 84, 78, 76), 16, White);
                c.Fill(new VectorPath().RoundedRect(14, 12, 26, 20, 8), White);
                c.Fill(new VectorPath().RoundedRect(66, 64, 22, 26, 8), White);
                break;
            case IconKind.MapPin:
                // The outline starts and ends at the tip, y 92, and its shade reaches 96. The head
                // is widest at y 38, which is why the white dot is centred there.
                Raised(c, d => new VectorPath().MoveTo(50, 92 + d).CubicTo(30, 66 + d, 18, 52 + d, 18, 38 + d)
                    .CubicTo(18, 20 + d, 32, 8 + d, 50, 8 + d).CubicTo(68, 8 + d, 82, 20 + d, 82, 38 + d)
                    .CubicTo(82, 52 + d, 70, 66 + d, 50, 92 + d).Close(), H("#FF5C7A"), H("#D63A5B"));
                c.FillCircle(50, 38, 13, White);
                break;
            case IconKind.Menu:
                // Each y is the middle of a bar 12 units high, hence the 6 taken off: 26 gives a
                // bar from 20 to 32.
                foreach (var y in new[] { 26f, 50f, 74f }) c.Fill(new VectorPath().RoundedRect(16, y - 6, 68, 12, 6), White);
                break;
            // The two states share the speaker and differ only to its right, so it keeps its place
            // when one icon replaces the other.
            case IconKind.SoundOn:
            case IconKind.SoundOff:
                c.Fill(new VectorPath().MoveTo(12, 38).LineTo(30, 38).LineTo(52, 18).LineTo(52, 82).LineTo(30, 62).LineTo(12, 62).Close(), White);
                if (kind == IconKind.SoundOn)
                {
                    foreach (var r in new[] { 14f, 28f })
                    {
                        var a = -50 * MathF.PI / 180f;
                        // Each wave starts at the arc's own point at -50 degrees, so no extra line
                        // is drawn to reach it: for r = 14 that is about (63.0, 39.3). Sweeping to
                        // +50 keeps the wave on the speaker's right side.
                        c.Stroke(new VectorPath().MoveTo(54 + MathF.Cos(a) * r, 50 + MathF.Sin(a) * r).ArcTo(54, 50, r, -50, 50), 7, White);
                    }
                }
                else
                {
                    c.Stroke(new VectorPath().MoveTo(64, 36).LineTo(90, 64), 8, White);
                    c.Stroke(new VectorPath().MoveTo(90, 36).LineTo(64, 64), 8, White);
                }
                break;
            case IconKind.User:
                c.FillCircle(50, 32, 18, White);
                c.Fill(new VectorPath().MoveTo(14, 88).CubicTo(14, 62, 30, 56, 50, 56).CubicTo(70, 56, 86, 62, 86, 88).Close(), White);
                break;
            case IconKind.Bell:
                c.Fill(new VectorPath().MoveTo(50, 14).CubicTo(30, 14, 24, 32, 24, 48).LineTo(24, 64).LineTo(14, 74).LineTo(86, 74)
                    .LineTo(76, 64).LineTo(76, 48).CubicTo(76, 32, 70, 14, 50, 14).Close(), White);
                // The clapper's top, at y 73, just overlaps the bell's lower edge at 74, so the
                // two white shapes join.
                c.FillCircle(50, 82, 9, White);
                break;
            case IconKind.Question:
                c.FillCircle(50, 50, 40, White);
                c.Erase(new VectorPath().RoundedRect(44, 62, 12, 12, 6));
                // The hook is cut as an outline: along its outer edge and down to the stem's foot
                // at y 58, then back up the inner edge, with Close joining the two at the open
                // end.
                c.Erase(new VectorPath().MoveTo(36, 40).CubicTo(36, 22, 64, 22, 64, 38).CubicTo(64, 48, 56, 50, 56, 58).LineTo(44, 58)
                    .CubicTo(44, 44, 52, 44, 52, 38).CubicTo(52, 32, 48, 32, 48, 38).Close());
                break;
            case IconKind.Mail:
                c.Fill(new VectorPath().RoundedRect(12, 24, 76, 54, 8), White);
                c.Erase(new VectorPath().MoveTo(18, 30).LineTo(50, 54).LineTo(82, 30).LineTo(82, 36).LineTo(50, 60).LineTo(18, 36).Close());
                break;
            case IconKind.Ticket:
                c.Fill(new VectorPath().RoundedRect(10, 28, 80, 44, 8), White);
                // The circles are centred on the ticket's side edges, x 10 and x 90, so only half
                // of each bites in, 9 units deep.
                c.Erase(new VectorPath().Circle(10, 50, 9).Circle(90, 50, 9));
                foreach (var y in new[] { 36f, 48f, 60f }) c.Erase(new VectorPath().RoundedRect(62, y - 3, 6, 6, 3));
                break;
            case IconKind.Pencil:
                c.Fill(new VectorPath().MoveTo(66, 14).LineTo(86, 34).LineTo(38, 82).LineTo(18, 62).Close(), White);
                c.Fill(new VectorPath().MoveTo(16, 66).LineTo(34, 84).LineTo(12, 88).Close(), White);
                // The band runs exactly from one long edge of the pencil to the other, as its
                // corners satisfy x + y = 80 or 120 just as those edges do. That splits off the
                // end completely, without a sliver left at either side.
                c.Erase(new VectorPath().MoveTo(58, 22).LineTo(78, 42).LineTo(74, 46).LineTo(54, 26).Close());
                break;
            case IconKind.Shield:
                Raised(c, d => new VectorPath().MoveTo(50, 10 + d).LineTo(84, 22 + d).CubicTo(84, 56 + d, 72, 78 + d, 50, 90 + d)
                    .CubicTo(28, 78 + d, 16, 56 + d, 16, 22 + d).Close(), H("#5BB8FF"), H("#2F86D6"));
                c.Fill(new VectorPath().MoveTo(50, 68).CubicTo(30, 54, 28, 40, 38, 34).CubicTo(44, 30, 49, 34, 50, 40)
                    .CubicTo(51, 34, 56, 30, 62, 34).CubicTo(72, 40, 70, 54, 50, 68).Close(), White);
                break;
            case IconKind.Rescued:
                // A house with a heart in its door.
                Raised(c, d => new VectorPath().MoveTo(50, 10 + d).LineTo(90, 46 + d).LineTo(80, 46 + d).LineTo(80, 88 + d)
                    .LineTo(20, 88 + d).LineTo(20, 46 + d).LineTo(10, 46 + d).Close(), H("#4CC38A"), H("#2E9A66"));
                c.Fill(new VectorPath().MoveTo(50, 80).CubicTo(30, 66, 34, 50, 44, 52).CubicTo(48, 53, 50, 57, 50, 58)
                    .CubicTo(50, 57, 52, 53, 56, 52).CubicTo(66, 50, 70, 66, 50, 80).Close(), H("#FF5C7A"));
                break;
            case IconKind.LowHealth:
                // A heart with only its bottom filled.
                c.Fill(new VectorPath().MoveTo(50, 88).CubicTo(10, 62, 8, 34, 28, 24).CubicTo(40, 18, 48, 26, 50, 32)
                    .CubicTo(52, 26, 60, 18, 72, 24).CubicTo(92, 34, 90, 62, 50, 88).Close(), H("#F1D6DB"));
                // The flat top at y 60 sets the level. The heart runs from 88 up to about 24, so a
                // little under half its height is red.
                c.Fill(new VectorPath().MoveTo(50, 88).CubicTo(34, 78, 22, 68, 17, 60).LineTo(83, 60).CubicTo(78, 68, 66, 78, 50, 88).Close(),
                    H("#FF5C7A"));
                c.Stroke(new VectorPath().MoveTo(50, 88).CubicTo(10, 62, 8, 34, 28, 24).CubicTo(40, 18, 48, 26, 50, 32)
                    .CubicTo(52, 26, 60, 18, 72, 24).CubicTo(92, 34, 90, 62, 50, 88).Close(), 5, H("#D63A5B"), closed: true);
                break;
            case IconKind.ExpiringFood:
                // A bowl of food under a small clock.
                Raised(c, d => new VectorPath().MoveTo(10, 60 + d).LineTo(90, 60 + d).CubicTo(88, 80 + d, 72, 90 + d, 50, 90 + d)
                    .CubicTo(28, 90 + d, 12, 80 + d, 10, 60 + d).Close(), H("#FF8A3D"), H("#D9661C"));
                c.FillCircle(50, 32, 24, White);
                c.Stroke(new VectorPath().Circle(50, 32, 24), 5, Ink, closed: true);
                c.Stroke(new VectorPath().MoveTo(50, 32).LineTo(50, 18), 5, Ink);
                // The hands are told apart by direction and length: the long one points to twelve,
                // and this one, 11 across and 6 down, to about four o'clock.
                c.Stroke(new VectorPath().MoveTo(50, 32).LineTo(61, 38), 5, Ink);
                break;
            case IconKind.LostDog:
                // A paw print with a question mark.
                c.Fill(new VectorPath().Ellipse(40, 68, 20, 16), H("#9AA3AE"));
                foreach (var (x, y) in new[] { (18f, 46f), (30f, 32f), (50f, 32f), (62f, 46f) }) c.FillCircle(x, y, 8, H("#9AA3AE"));
                // The badge overlaps the paw's right-hand toe, so it is painted after the toes,
                // and the question mark after the badge.
                c.FillCircle(78, 28, 18, H("#FFB020"));
                c.Stroke(new VectorPath().MoveTo(72, 23).CubicTo(72, 14, 85, 14, 85, 22).CubicTo(85, 28, 78, 28, 78, 34), 5, Ink);
                c.FillCircle(78, 40, 3, Ink);
                break;
            case IconKind.Warning:
                Raised(c, d => new VectorPath().MoveTo(50, 10 + d).LineTo(92, 86 + d).LineTo(8, 86 + d).Close(), H("#FFB020"), H("#D9860B"));
                c.Fill(new VectorPath().RoundedRect(44, 34, 12, 30, 5), Ink);
                c.FillCircle(50, 74, 6.5f, Ink);
                break;
            case IconKind.Poop:
                Raised(c, d => new VectorPath().Ellipse(50, 76 + d, 36, 14).Ellipse(50, 58 + d, 27, 12).Ellipse(50, 42 + d, 18, 10)
                    .MoveTo(42, 34 + d).CubicTo(44, 20 + d, 56, 18 + d, 58, 10 + d).CubicTo(64, 22 + d, 60, 32 + d, 56, 36 + d).Close(),
                    H("#9A6544"), H("#6E4329"));
                c.FillCircle(40, 56, 5, White);
                c.FillCircle(60, 56, 5, White);
                // The pupils sit one unit right of and below the centres of the whites, which
                // turns the gaze slightly down and to the side.
                c.FillCircle(41, 57, 2.5f, Ink);
                c.FillCircle(61, 57, 2.5f, Ink);
                break;
            case IconKind.Foster:
                Raised(c, d => new VectorPath().Polygon(new(50, 12 + d), new(90, 46 + d), new(80, 46 + d), new(80, 88 + d), new(20, 88 + d),
                    new(20, 46 + d), new(10, 46 + d)), H("#7ED38F"), H("#4EA862"));
                c.Fill(new VectorPath().MoveTo(50, 78).CubicTo(30, 64, 28, 50, 38, 44).CubicTo(44, 40, 49, 44, 50, 50)
                    .CubicTo(51, 44, 56, 40, 62, 44).CubicTo(72, 50, 70, 64, 50, 78).Close(), H("#FF5C7A"));
                break;
            case IconKind.Build:
                Raised(c, d => new VectorPath().Polygon(new(14, 48 + d), new(50, 16 + d), new(86, 48 + d), new(78, 48 + d), new(78, 86 + d),
                    new(22, 86 + d), new(22, 48 + d)), H("#F0B162"), H("#C98536"));
                // A band along both slopes, painted over the walls so that it hides their peak at
                // y 16 and overhangs them: 8 to 92 against 14 to 86.
                c.Fill(new VectorPath().Polygon(new(8, 50), new(50, 12), new(92, 50), new(84, 56), new(50, 26), new(16, 56)), H("#E2574C"));
                c.Fill(new VectorPath().RoundedRect(42, 60, 16, 26, 3), H("#8A4F27"));
                c.Fill(new VectorPath().RoundedRect(28, 56, 10, 10, 2).RoundedRect(62, 56, 10, 10, 2), H("#FFF0D6"));
                break;
            case IconKind.Prize:
                Raised(c, d => new VectorPath().RoundedRect(16, 42 + d, 68, 46, 6), H("#B07CFF"), H("#7E4FD6"));
                c.Fill(new VectorPath().RoundedRect(10, 30, 80, 16, 5), H("#C9A2FF"));
                // The ribbon runs from the lid's top at y 30 to the box's foot at 88, so it has to
                // come after both the box and the lid.
                c.Fill(new VectorPath().RoundedRect(44, 30, 12, 58, 2), H("#FFC53D"));
                c.Stroke(new VectorPath().MoveTo(50, 30).CubicTo(36, 10, 22, 22, 38, 30), 6, H("#FFC53D"));
                c.Stroke(new VectorPath().MoveTo(50, 30).CubicTo(64, 10, 78, 22, 62, 30), 6, H("#FFC53D"));
                break;
            case IconKind.Envelope:
                Raised(c, d => new VectorPath().RoundedRect(10, 24 + d, 80, 56, 8), White, H("#E3CFBF"));
                c.Stroke(new VectorPath().MoveTo(14, 30).LineTo(50, 58).LineTo(86, 30), 6, H("#FF8A3D"));
                c.FillCircle(78, 26, 11, H("#FF5C7A"));
                break;
            case IconKind.FaceSad:
                Face(c, H("#8FC1FF"), H("#5A93D9"), -1);
                break;
            case IconKind.FaceNeutral:
                Face(c, H("#FFD45C"), H("#E0A81E"), 0);
                break;
            case IconKind.FaceHappy:
                Face(c, H("#FFB347"), H("#E0801C"), 1);
                break;
        }
    }

    // A round face whose mouth curves down (-1), lies flat (0) or smiles (1).
    private static void Face(VectorCanvas c, Vector4 color, Vector4 shade, int mood)
    {
        Raised(c, d => new VectorPath().Circle(50, 50 + d, 42), color, shade);
        c.Fill(new VectorPath().Ellipse(36, 28, 9, 6), White.WithAlpha(0.5f));
        c.Fill(new VectorPath().Ellipse(36, 44, 5.5f, 7.5f).Ellipse(64, 44, 5.5f, 7.5f), Ink);
        // With y pointing down, a mouth whose control points have the smaller y is a frown. At -1
        // the corners are at 72 and the middle rises to 64.5; at 1 the corners are at 62 and the
        // middle sinks to 72.5. Only the sign counts, so 5 would smile just as 1 does.
        var mouth = mood switch
        {
            < 0 => new VectorPath().MoveTo(34, 72).CubicTo(42, 62, 58, 62, 66, 72),
            0 => new VectorPath().MoveTo(36, 68).LineTo(64, 68),
            _ => new VectorPath().MoveTo(32, 62).CubicTo(40, 76, 60, 76, 68, 62),
        };
        c.Stroke(mouth, 6, Ink);
        // The cheeks belong to the smiling face alone and are partly transparent, so the face's
        // own colour shows through them.
        if (mood > 0) c.Fill(new VectorPath().Ellipse(26, 60, 7, 4.5f).Ellipse(74, 60, 7, 4.5f), H("#FF7A8A").WithAlpha(0.6f));
    }

    /// <summary>
    /// The outline starts and ends at the tip and is mirrored about x 50: each x on the left has
    /// its partner at 100 - x, such as 12 and 88. Keep the pairs matched when reshaping it, and
    /// remember that all the kinds drawn through here change together.
    /// </summary>
    private static void Heart(VectorCanvas c, Vector4 color, Vector4 shade, Vector4 shine)
    {
        Raised(c, d => new VectorPath().MoveTo(50, 86 + d).CubicTo(12, 62 + d, 6, 36 + d, 24, 22 + d)
            .CubicTo(36, 13 + d, 47, 20 + d, 50, 30 + d).CubicTo(53, 20 + d, 64, 13 + d, 76, 22 + d)
            .CubicTo(94, 36 + d, 88, 62 + d, 50, 86 + d).Close(), color, shade);
        c.Fill(new VectorPath().Ellipse(31, 34, 7, 5), shine);
    }

    // A cup on a stem and a wooden base; the three places differ by the cup's metal.
    private static void Trophy(VectorCanvas c, Vector4 cup, Vector4 shade, Vector4 shine)
    {
        // The handles are painted before the cup, which then covers their inner ends.
        c.Stroke(new VectorPath().MoveTo(28, 28).CubicTo(6, 28, 10, 58, 34, 54), 7, shade);
        c.Stroke(new VectorPath().MoveTo(72, 28).CubicTo(94, 28, 90, 58, 66, 54), 7, shade);
        Raised(c, d => new VectorPath().MoveTo(26, 16 + d).LineTo(74, 16 + d).LineTo(72, 40 + d)
            .CubicTo(70, 58 + d, 60, 64 + d, 50, 64 + d).CubicTo(40, 64 + d, 30, 58 + d, 28, 40 + d).Close(), cup, shade);
        // The stem spans y 62 to 76, overlapping the cup's foot at 64 and the base's top at 74, so
        // no gap opens at either joint. The base, painted next, hides its lower end.
        c.Fill(new VectorPath().RoundedRect(44, 62, 12, 14, 2), shade);
        Raised(c, d => new VectorPath().RoundedRect(28, 74 + d, 44, 12, 4), H("#9A6544"), H("#6E4329"), 3);
        c.Fill(new VectorPath().Ellipse(40, 28, 5, 8), shine);
    }

    // A round medal on a ribbon.
    private static void Medal(VectorCanvas c, Vector4 color, Vector4 shade)
    {
        // The two bands slant towards each other and cross, the second lying over the first. Both
        // end at y 40, and the disc, whose top is at 62 - 30 = 32, hides those ends, so it must be
        // painted after them.
        c.Fill(new VectorPath().Polygon(new(30, 6), new(46, 6), new(56, 40), new(40, 40)), H("#4C8DFF"));
        c.Fill(new VectorPath().Polygon(new(54, 6), new(70, 6), new(60, 40), new(44, 40)), H("#2F6BD6"));
        Raised(c, d => new VectorPath().Circle(50, 62 + d, 30), color, shade);
        // The ring reuses the shade colour, so a new metal needs only its two colours and the
        // engraving follows.
        c.Stroke(new VectorPath().Circle(50, 62, 21), 4, shade, closed: true);
        c.Fill(new VectorPath().Ellipse(40, 52, 6, 4), Vector4.One);
    }
}
