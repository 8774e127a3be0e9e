/*
 * Holds the foods a round can offer and draws their pictures in code, so no image files are loaded
 * here. Default builds the catalogue on first use: Food gives a drawing method a blank canvas,
 * turns the result into a sprite and stores it with its name and type. The random getters then
 * pick from the three arrays using the caller's Random, so a seeded one repeats the same draws. In
 * the drawings y grows downward and later shapes cover earlier ones, so the order of the calls
 * matters.
 */
using System.Numerics;
using Plumo.Engine;

/// <summary>
/// A food catalogue: good foods for dogs, bad ones, and a few absurd items, each with a drawn picture. The game's one
/// catalogue is <see cref="Default"/>. Main thread only.
/// </summary>
public sealed class FoodDataScriptableObject
{
    /// <summary>
    /// GoodBadFoodGame counts only Good as a correct pick; Bad and Funny lead to the same score and
    /// reaction there.
    /// </summary>
    public enum FoodType
    {
        Good = 0,
        Bad = 1,
        Funny = 2,
    }

    /// <summary>
    /// A struct, so the getters hand out copies: changing a returned food leaves the catalogue's
    /// entry as it was.
    /// </summary>
    public struct FoodData
    {
        public string name;
        public Sprite? sprite;
        public FoodType type;
    }

    /// <summary>
    /// The good and funny getters need a non-empty array: Next(0, 0) returns 0, and indexing an
    /// empty array with it throws.
    /// </summary>
    public FoodData[] goodFoods = [];
    public FoodData[] badFoods = [];
    public FoodData[] funnyFoods = [];

    public FoodData GetRandomGoodFood(Random random) => goodFoods[random.Next(0, goodFoods.Length)];

    public FoodData GetRandomFunnyFood(Random random) => funnyFoods[random.Next(0, funnyFoods.Length)];

    /// <summary>
    /// A bad food drawn among those not yet in <paramref name="excludedIndices"/>, with its index; none when every
    /// index is excluded.
    /// </summary>
    public (FoodData Food, int Index)? GetRandomBadFood(ICollection<int> excludedIndices, Random random)
    {
        // Drawing from the remaining indices avoids retrying on excluded ones. With four foods and
        // {1, 3} excluded, left is [0, 2], so a draw of 1 yields index 2. The exclusion collection
        // is only read, so the caller must add the returned index itself to avoid a repeat.
        var left = Enumerable.Range(0, badFoods.Length).Where(i => !excludedIndices.Contains(i)).ToList();
        if (left.Count == 0) return null;
        var index = left[random.Next(0, left.Count)];
        return (badFoods[index], index);
    }

    private static FoodDataScriptableObject? s_default;

    /// <summary>The game's catalogue, drawn on first use.</summary>
    public static FoodDataScriptableObject Default
    {
        get
        {
            // Sprites can die while this static field lives on. The good foods stand for the whole
            // catalogue: if one of their sprites is gone, all three arrays are drawn again into a
            // new object.
            if (s_default != null && s_default.goodFoods.All(f => Sprite.IsAlive(f.sprite))) return s_default;
            return s_default = new FoodDataScriptableObject
            {
                goodFoods = [Food("Carrot", FoodType.Good, Carrot), Food("Apple", FoodType.Good, Apple), Food("Pumpkin", FoodType.Good, Pumpkin), Food("Rice", FoodType.Good, Rice)],
                badFoods = [Food("Chocolate", FoodType.Bad, Chocolate), Food("Grapes", FoodType.Bad, Grapes), Food("Onion", FoodType.Bad, Onion), Food("Coffee", FoodType.Bad, Coffee)],
                funnyFoods = [Food("Sneaker", FoodType.Funny, Sneaker), Food("Rubber duck", FoodType.Funny, Duck)],
            };
        }
    }

    private static FoodData Food(string name, FoodType type, Action<VectorCanvas> draw)
    {
        // The drawings keep their coordinates within 0 to 100, the third argument, on a 200 by 200
        // canvas. The sprite name comes from the food name, so "Rubber duck" becomes
        // "food-rubber-duck".
        var c = new VectorCanvas(200, 200, 100);
        draw(c);
        return new FoodData { name = name, type = type, sprite = c.ToSprite("food-" + name.ToLowerInvariant().Replace(' ', '-')) };
    }

    private static Vector4 H(string hex) => Theme.Hex(hex);

    private static void Carrot(VectorCanvas c)
    {
        c.Fill(new VectorPath().Ellipse(40, 18, 8, 14).Ellipse(52, 14, 7, 14).Ellipse(62, 20, 7, 12), H("#4CAF50"));
        c.Fill(new VectorPath().MoveTo(34, 30).CubicTo(44, 24, 62, 24, 68, 32).LineTo(50, 94).Close(), H("#F57C1F"));
        c.Stroke(new VectorPath().MoveTo(44, 46).LineTo(54, 44), 2.5f, H("#C75A0C"));
        c.Stroke(new VectorPath().MoveTo(46, 62).LineTo(56, 60), 2.5f, H("#C75A0C"));
    }

    private static void Apple(VectorCanvas c)
    {
        c.Fill(new VectorPath().Ellipse(38, 58, 24, 28).Ellipse(62, 58, 24, 28), H("#E53935"));
        c.Fill(new VectorPath().RoundedRect(48, 18, 5, 18, 2), H("#6D4C41"));
        c.Fill(new VectorPath().Ellipse(62, 24, 11, 6), H("#66BB6A"));
        c.Fill(new VectorPath().Ellipse(34, 46, 6, 9), new Vector4(1, 1, 1, 0.4f));
    }

    private static void Pumpkin(VectorCanvas c)
    {
        c.Fill(new VectorPath().Ellipse(30, 60, 20, 26).Ellipse(70, 60, 20, 26), H("#EF6C00"));
        // Drawn after the side lobes, which meet at x 50, so this middle lobe from 28 to 72 hides
        // their seam.
        c.Fill(new VectorPath().Ellipse(50, 60, 22, 30), H("#FB8C00"));
        c.Fill(new VectorPath().RoundedRect(46, 20, 8, 14, 3), H("#5D8A2E"));
        c.Stroke(new VectorPath().MoveTo(40, 36).CubicTo(36, 60, 38, 78, 42, 88), 2, H("#E65100"));
        c.Stroke(new VectorPath().MoveTo(60, 36).CubicTo(64, 60, 62, 78, 58, 88), 2, H("#E65100"));
    }

    private static void Rice(VectorCanvas c)
    {
        c.Fill(new VectorPath().Ellipse(50, 56, 36, 22), H("#FAFAFA"));
        foreach (var (x, y) in new[] { (34f, 50f), (46f, 44f), (58f, 46f), (66f, 54f), (40f, 58f), (54f, 56f) })
            c.Fill(new VectorPath().Ellipse(x, y, 4, 2.2f), H("#E0E0E0"));
        // The mound reaches down to y 78, but the bowl starts at 60 and is painted later, so the
        // rice seems to sit inside it.
        c.Fill(new VectorPath().MoveTo(12, 60).CubicTo(16, 88, 84, 88, 88, 60).Close(), H("#42A5F5"));
        c.Fill(new VectorPath().RoundedRect(14, 60, 72, 5, 2), H("#1E88E5"));
    }

    private static void Chocolate(VectorCanvas c)
    {
        c.FillRoundedRect(22, 16, 56, 72, 6, H("#5D4037"));
        // Squares start at x 27 and 52 and at y 21, 43 and 65, which leaves gaps of 4 between them
        // in both directions.
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 2; col++)
            c.FillRoundedRect(27 + col * 25, 21 + row * 22, 21, 18, 3, H("#795548"));
        // The wrapper's slanted edge runs from y 60 on the left to 50 on the right, so it hides
        // the whole third row of squares and cuts into the second.
        c.Fill(new VectorPath().MoveTo(22, 60).LineTo(78, 50).LineTo(78, 88).LineTo(22, 88).Close(), H("#D32F2F"));
        c.FillRoundedRect(22, 68, 56, 4, 1, H("#FFD54F"));
    }

    private static void Grapes(VectorCanvas c)
    {
        foreach (var (x, y) in new[] { (38f, 38f), (52f, 36f), (66f, 40f), (44f, 52f), (58f, 52f), (38f, 64f), (52f, 66f), (46f, 80f) })
            c.FillCircle(x, y, 9, H("#7B1FA2"));
        // Each highlight sits 3 up and 3 left of a berry's centre, as (35, 35) does for (38, 38);
        // move the two lists together.
        foreach (var (x, y) in new[] { (35f, 35f), (49f, 33f), (41f, 49f) }) c.FillCircle(x, y, 2.5f, new Vector4(1, 1, 1, 0.45f));
        c.Stroke(new VectorPath().MoveTo(52, 28).CubicTo(52, 20, 56, 14, 60, 12), 3, H("#6D4C41"));
        c.Fill(new VectorPath().Ellipse(66, 20, 10, 6), H("#66BB6A"));
    }

    private static void Onion(VectorCanvas c)
    {
        c.Fill(new VectorPath().MoveTo(50, 14).CubicTo(56, 30, 84, 44, 80, 66).CubicTo(76, 86, 24, 86, 20, 66).CubicTo(16, 44, 44, 30, 50, 14).Close(), H("#CE93D8"));
        c.Stroke(new VectorPath().MoveTo(50, 24).CubicTo(40, 40, 36, 60, 44, 82), 2, H("#AB47BC"));
        c.Stroke(new VectorPath().MoveTo(50, 24).CubicTo(60, 40, 64, 60, 56, 82), 2, H("#AB47BC"));
        c.Stroke(new VectorPath().MoveTo(42, 86).LineTo(40, 92).MoveTo(50, 86).LineTo(50, 93).MoveTo(58, 86).LineTo(60, 92), 2, H("#8D6E63"));
    }

    private static void Coffee(VectorCanvas c)
    {
        c.FillRoundedRect(24, 38, 44, 48, 8, H("#FFFFFF"));
        c.Stroke(new VectorPath().Ellipse(72, 58, 10, 12), 5, H("#FFFFFF"));
        // Painted after the handle, whose ring reaches in to x 62, so the ring does not show
        // across the coffee.
        c.FillRoundedRect(28, 42, 36, 10, 4, H("#6D4C41"));
        c.FillRoundedRect(18, 84, 58, 6, 3, H("#BDBDBD"));
        c.Stroke(new VectorPath().MoveTo(38, 32).CubicTo(34, 26, 42, 22, 38, 14).MoveTo(52, 32).CubicTo(48, 26, 56, 22, 52, 14), 2.5f, H("#BCAAA4"));
    }

    private static void Sneaker(VectorCanvas c)
    {
        c.Fill(new VectorPath().MoveTo(14, 70).LineTo(18, 40).CubicTo(30, 40, 36, 48, 44, 50).CubicTo(62, 54, 84, 58, 88, 70).Close(), H("#42A5F5"));
        // The sole starts at y 68, 2 above the upper's lower edge, so no gap shows between them.
        c.FillRoundedRect(12, 68, 78, 12, 5, H("#FAFAFA"));
        c.Stroke(new VectorPath().MoveTo(30, 48).LineTo(36, 56).MoveTo(38, 48).LineTo(44, 56).MoveTo(46, 50).LineTo(52, 58), 2.5f, H("#FFFFFF"));
    }

    private static void Duck(VectorCanvas c)
    {
        c.Fill(new VectorPath().Ellipse(50, 68, 32, 18), H("#FFD54F"));
        c.FillCircle(40, 40, 16, H("#FFD54F"));
        c.Fill(new VectorPath().Ellipse(24, 44, 9, 5), H("#FB8C00"));
        c.FillCircle(38, 36, 3, H("#4A2C1D"));
        c.Fill(new VectorPath().Ellipse(60, 64, 12, 7), H("#FFCA28"));
    }
}
