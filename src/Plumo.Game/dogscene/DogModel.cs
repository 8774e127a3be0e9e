/*
 * Turns a breed's DogShape into a finished, animated dog. Build looks up the shape, has Describe
 * list the colour slots and the tree of parts, builds that, then colours it and adds the animator
 * and the touch collider. Describe leaves the legs, head, tail and coat pattern to helpers that
 * place parts relative to named parents. Two contracts must hold: slots are added in the order of
 * the constants, and parts carry the names DogClips animates. ApplyColors also works on a dog that
 * is already built.
 */
using System.Numerics;
using Plumo.Engine;

/// <summary>
/// Builds the dog models: low-poly dogs of primitives, one build per <see cref="AnimalUnit.AnimalType"/>, facing +Z
/// with their feet on y = 0, about a metre long. The root holds the <see cref="Model"/> (colour slots below), an
/// <see cref="Animator"/> with the clips of <see cref="DogClips"/>, and a sphere collider for touch rays.
/// Main thread only.
/// </summary>
public static class DogModel
{
    // Colour slots in the order the dog's renderer numbers its body parts.
    public const int SlotEyes = 0;
    /// <summary>
    /// Besides the torso this colours the neck, legs, tail and, unless the breed has white paws,
    /// the paws.
    /// </summary>
    public const int SlotBody = 1;
    /// <summary>
    /// Also the snout, white paws and the inside of upright ears.
    /// </summary>
    public const int SlotChest = 2;
    public const int SlotLeftEar = 3;
    public const int SlotNose = 4;
    public const int SlotRightEar = 5;
    /// <summary>
    /// Also a dark muzzle and the tips of bushy and otter tails.
    /// </summary>
    public const int SlotSpots = 6;

    /// <summary>The head: shares the body's material until it is coloured on its own.</summary>
    public const int SlotHead = 7;
    public const int SlotEyeShine = 8;
    public const int SlotTongue = 9;

    /// <summary>The soft dark disc under the dog that keeps it on the ground.</summary>
    public const int SlotShadow = 10;

    /// <summary>
    /// Radius 1, so a part's scale reads directly as its radii.
    /// </summary>
    private static readonly Mesh Ball = Primitives.Sphere(1f, 14, 10);
    private static readonly Mesh Point = Primitives.Cone(1f, 1f, 10);

    /// <summary>The dog of <paramref name="type"/> under <paramref name="parent"/>, in its breed's colours unless given others.</summary>
    public static SceneObject Build(AnimalUnit.AnimalType type, SceneObject? parent = null, DogColors? colors = null)
    {
        var shape = DogShape.For(type);
        var root = Describe(type, shape).Build(parent);
        var model = root.GetComponent<Model>()!;
        // Describe already uses the breed's colours but lets the head share the body's material.
        // This call brings in the caller's colours and, if given, a separate head colour.
        ApplyColors(model, colors ?? shape.Colors);
        model.GetSlot(SlotEyeShine).Unlit = true;
        model.GetSlot(SlotShadow).Unlit = true;
        var animator = root.AddComponent<Animator>();
        DogClips.AddTo(animator, shape);
        var touch = root.AddComponent<SphereCollider>();
        // Slightly above and ahead of the body's centre, toward the head. The collider sits on the
        // root, so it does not follow the clips' moves of Rig and Body.
        touch.Center = new Vector3(0, shape.BodyY + 0.1f, 0.1f);
        touch.Radius = 0.55f;
        return root;
    }

    /// <summary>Colours the six coat parts; the head follows the body unless a head colour is given.</summary>
    public static void ApplyColors(Model model, DogColors colors)
    {
        model.SetSlotColor(SlotBody, colors.Body);
        model.SetSlotColor(SlotChest, colors.Chest);
        model.SetSlotColor(SlotLeftEar, colors.LeftEar);
        model.SetSlotColor(SlotNose, colors.Nose);
        model.SetSlotColor(SlotRightEar, colors.RightEar);
        model.SetSlotColor(SlotSpots, colors.Spots);
        if (colors.Head is { } head)
        {
            // The head needs its own material before it is coloured, or the body would change with
            // it. After an earlier head colour it already has one.
            if (model.SharesMaterial(SlotHead, SlotBody)) model.Detach(SlotHead);
            model.SetSlotColor(SlotHead, head);
        }
        else if (!model.SharesMaterial(SlotHead, SlotBody))
        {
            // Undoes an earlier head colour, so the head follows the body again.
            model.SetSlotMaterial(SlotHead, model.GetSlot(SlotBody));
        }
    }

    private static ModelBuilder Describe(AnimalUnit.AnimalType type, DogShape s)
    {
        var b = new ModelBuilder(type.ToString());
        // The slots are numbered by the order of these calls, which must match the Slot constants,
        // from Eyes at 0 to Shadow at 10. A slot inserted in between would shift the colours of
        // those after it.
        b.AddSlotAt(SlotEyes, "Eyes", Material.Rgb(40, 28, 24), glossiness: 0.9f);
        b.AddSlot("Body", s.Colors.Body);
        b.AddSlot("Chest", s.Colors.Chest);
        b.AddSlot("LeftEar", s.Colors.LeftEar);
        b.AddSlot("Nose", s.Colors.Nose, glossiness: 0.8f);
        b.AddSlot("RightEar", s.Colors.RightEar);
        b.AddSlot("Spots", s.Colors.Spots);
        b.AddSharedSlot("Head", SlotBody);
        b.AddSlot("EyeShine", new Vector4(1, 1, 1, 1));
        b.AddSlot("Tongue", Material.Rgb(240, 120, 138), glossiness: 0.6f);
        b.AddSlot("Shadow", new Vector4(0.1f, 0.08f, 0.12f, 0.28f));

        float w = s.BodyWidth, h = s.BodyHeight, len = s.BodyLength, r = s.HeadRadius;
        // Hangs on the root, outside Rig, so jumps and spins leave it on the ground. With a
        // half-thickness of 0.005 at height 0.01 it lies just above y = 0.
        b.Part("Shadow", null, Ball, SlotShadow, new Vector3(0, 0.01f, 0), scale: new Vector3(w * 0.75f, 0.005f, len * 0.62f));
        // An empty pivot at ground level for moving or turning the whole dog; Body, at the torso's
        // centre, takes the breathing, pitching and bobbing.
        b.Part("Rig", null, null, 0, Vector3.Zero);
        b.Part("Body", "Rig", null, 0, new Vector3(0, s.BodyY, 0));
        b.Part("Torso", "Body", Ball, SlotBody, Vector3.Zero, scale: new Vector3(w, h, len) * 0.5f);
        // Mostly inside the torso, showing underneath: at a ChestSize of 1 it reaches 0.46 h below
        // the body's centre, where the torso reaches only 0.42 h.
        b.Part("Chest", "Body", Ball, SlotChest, new Vector3(0, -h * 0.06f, len * 0.27f),
            scale: new Vector3(w * 0.8f, h * 0.8f, len * 0.44f) * 0.5f * s.ChestSize);
        b.Part("Neck", "Body", Ball, SlotBody, new Vector3(0, h * 0.28f, len * 0.36f), new Vector3(-25, 0, 0),
            new Vector3(w * 0.3f, h * 0.36f, 0.14f));

        Legs(b, s);
        Head(b, s, r);
        Tail(b, s);
        Spots(b, type, s, r);
        return b;
    }

    private static void Legs(ModelBuilder b, DogShape s)
    {
        var lr = s.LegRadius;
        // Reaches from lr above the pivot down to the sole. With a leg of 0.4 and lr of 0.06 the
        // height is 0.46 and the centre -0.17, so it spans 0.06 to -0.4.
        var leg = Primitives.Capsule(lr, s.LegLength + lr, 12, 8);
        var paw = s.WhitePaws ? SlotChest : SlotBody;
        foreach (var (name, x, z) in new[] { ("LegFL", -1f, 1f), ("LegFR", 1f, 1f), ("LegBL", -1f, -1f), ("LegBR", 1f, -1f) })
        {
            // Sit in DogClips repeats the 0.1 and 0.3 factors to work out how far the body drops,
            // so change them together.
            b.Part(name, "Body", null, 0, new Vector3(x * s.BodyWidth * 0.26f, -s.BodyHeight * 0.1f, z * s.BodyLength * 0.3f));
            b.Part(name + "Mesh", name, leg, SlotBody, new Vector3(0, -(s.LegLength - lr) / 2f, 0));
            // Raised by its own vertical radius, 0.8 lr, so the paw's underside is level with the
            // end of the leg.
            b.Part(name + "Paw", name, Ball, paw, new Vector3(0, -s.LegLength + lr * 0.8f, lr * 0.35f),
                scale: new Vector3(lr * 1.25f, lr * 0.8f, lr * 1.45f));
        }
    }

    private static void Head(ModelBuilder b, DogShape s, float r)
    {
        b.Part("Head", "Body", null, 0, new Vector3(0, s.BodyHeight * 0.3f, s.BodyLength * 0.4f));
        var c = new Vector3(0, r * 0.6f, r * 0.3f); // the skull's centre from the neck pivot
        b.Part("HeadMesh", "Head", Ball, SlotHead, c, scale: s.HeadScale * r);

        // Muzzle from inside the skull out past its front, with the nose on its tip.
        var back = c.Z + r * 0.4f;
        // With r 0.2 and a snout of 0.1, back is 0.14 and front 0.336. An unscaled skull ends at
        // 0.26, so the muzzle starts inside it and stands out by 0.076.
        var front = c.Z + r * 0.88f + s.SnoutLength;
        var snoutY = c.Y - r * 0.3f;
        var snoutLength = front - back;
        var snout = Primitives.RoundedBox(new Vector3(s.SnoutWidth, s.SnoutHeight, snoutLength), MathF.Min(s.SnoutWidth, s.SnoutHeight) * 0.45f, 3);
        var snoutCentre = new Vector3(0, snoutY, (back + front) / 2f);
        b.Part("Snout", "Head", snout, SlotChest, snoutCentre, new Vector3(4, 0, 0));
        if (s.DarkMuzzle)
        {
            // Slightly thicker than the snout, so it covers it instead of sharing its surface.
            // Half as long and moved forward by 0.27 of the length, it wraps the front half and
            // reaches 0.02 past the tip.
            var tip = Primitives.RoundedBox(new Vector3(s.SnoutWidth * 1.04f, s.SnoutHeight * 1.04f, snoutLength * 0.5f),
                MathF.Min(s.SnoutWidth, s.SnoutHeight) * 0.47f, 3);
            b.Part("Muzzle", "Head", tip, SlotSpots, snoutCentre + new Vector3(0, 0, snoutLength * 0.27f), new Vector3(4, 0, 0));
        }
        b.Part("Nose", "Head", Ball, SlotNose, new Vector3(0, snoutY + s.SnoutHeight * 0.32f, front - 0.005f),
            scale: new Vector3(s.SnoutWidth * 0.26f, s.SnoutWidth * 0.18f, s.SnoutWidth * 0.16f));
        b.Part("Tongue", "Head", Ball, SlotTongue, new Vector3(0, snoutY - s.SnoutHeight * 0.5f, front - snoutLength * 0.3f),
            new Vector3(20, 0, 0), new Vector3(s.SnoutWidth * 0.24f, 0.018f, 0.07f));

        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            var eye = "Eye" + side;
            b.Part(eye, "Head", Ball, SlotEyes, c + new Vector3(x * r * 0.38f * s.HeadScale.X, r * 0.12f, r * 0.78f),
                new Vector3(0, x * 16f, 0), new Vector3(r * 0.19f, r * 0.23f, r * 0.12f));
            // A child of the eye, so it is placed in eye radii and shrinks with a blink. It is
            // centred about 1.03 from the eye's centre, just outside the surface, and -x puts it
            // on the nose side of both eyes.
            b.Part(eye + "Shine", eye, Ball, SlotEyeShine, new Vector3(0.3f * -x, 0.36f, 0.92f), scale: new Vector3(0.3f));
            Ear(b, s, side, x, c, r);
        }
    }

    /// <summary>
    /// Each style makes an empty pivot at the skull, which the clips turn, and hangs the mesh under
    /// it. Factors of x mirror the two ears, and HeadScale.X keeps them at the sides of a wide or
    /// narrow skull.
    /// </summary>
    private static void Ear(ModelBuilder b, DogShape s, string side, float x, Vector3 c, float r)
    {
        var name = "Ear" + side;
        var slot = x < 0 ? SlotLeftEar : SlotRightEar;
        var sx = s.HeadScale.X;
        switch (s.Ears)
        {
            case DogEars.Upright:
                b.Part(name, "Head", null, 0, c + new Vector3(x * r * 0.5f * sx, r * 0.62f, -r * 0.1f), new Vector3(-8, 0, -x * 14f));
                b.Part(name + "Mesh", name, Point, slot, new Vector3(0, r * 0.36f, 0), scale: new Vector3(r * 0.3f, r * 0.9f, r * 0.13f));
                b.Part(name + "Inner", name, Point, SlotChest, new Vector3(0, r * 0.3f, r * 0.05f), scale: new Vector3(r * 0.18f, r * 0.62f, r * 0.06f));
                break;
            case DogEars.Folded:
                b.Part(name, "Head", null, 0, c + new Vector3(x * r * 0.58f * sx, r * 0.55f, -r * 0.02f), new Vector3(0, 0, -x * 62f));
                b.Part(name + "Mesh", name, Ball, slot, new Vector3(0, r * 0.3f, r * 0.02f), new Vector3(0, 0, x * 10f),
                    new Vector3(r * 0.13f, r * 0.44f, r * 0.34f));
                break;
            case DogEars.Rose:
                b.Part(name, "Head", null, 0, c + new Vector3(x * r * 0.62f * sx, r * 0.66f, -r * 0.02f),
                    Toward(new Vector3(x * 0.75f, 0.5f, -0.4f)));
                b.Part(name + "Mesh", name, Point, slot, new Vector3(0, r * 0.2f, 0), scale: new Vector3(r * 0.3f, r * 0.5f, r * 0.12f));
                break;
            default:
                b.Part(name, "Head", null, 0, c + new Vector3(x * r * 0.86f * sx, r * 0.42f, -r * 0.12f), new Vector3(0, 0, -x * 10f));
                // Centred half a head radius below the pivot, so most of the capsule hangs down
                // the side; the X scale flattens it to half its thickness.
                b.Part(name + "Mesh", name, Primitives.Capsule(r * 0.3f, r * 1.5f, 12, 8), slot, new Vector3(x * r * 0.06f, -r * 0.5f, 0),
                    scale: new Vector3(0.5f, 1f, 1f));
                break;
        }
    }

    /// <summary>Euler angles that turn a part's +Y axis toward <paramref name="direction"/>.</summary>
    private static Vector3 Toward(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var axis = Vector3.Cross(Vector3.UnitY, d);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN;
        // the clamp prevents that.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, d), -1f, 1f));
        // For straight up the cross product is zero and normalising it would give NaN, so no turn
        // is returned.
        return axis.LengthSquared() < 1e-10f ? Vector3.Zero : MathUtil.ToEulerDegrees(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle));
    }

    private static void Tail(ModelBuilder b, DogShape s)
    {
        // Just inside the torso's rear end, which lies at 0.5 of the length. Each style builds
        // back along -Z from here, so Wag's turns work alike for them.
        var at = new Vector3(0, s.BodyHeight * 0.2f, -s.BodyLength * 0.46f);
        switch (s.Tail)
        {
            case DogTail.Bushy:
                // The negative pitch makes this tail hang; the other styles are raised by 22 to 35
                // degrees.
                b.Part("Tail", "Body", null, 0, at, new Vector3(-38, 0, 0));
                b.Part("TailMesh", "Tail", Ball, SlotBody, new Vector3(0, 0, -0.24f), scale: new Vector3(0.1f, 0.1f, 0.27f));
                b.Part("TailTip", "Tail", Ball, SlotSpots, new Vector3(0, 0, -0.44f), scale: new Vector3(0.075f, 0.075f, 0.11f));
                break;
            case DogTail.Otter:
                b.Part("Tail", "Body", null, 0, at, new Vector3(22, 0, 0));
                // Turns the cone from +Y to -Z, so it tapers away from the dog and its Y scale
                // sets the tail's length.
                b.Part("TailMesh", "Tail", Point, SlotBody, new Vector3(0, 0, -0.2f), new Vector3(-90, 0, 0), new Vector3(0.085f, 0.44f, 0.085f));
                b.Part("TailTip", "Tail", Ball, SlotSpots, new Vector3(0, 0, -0.36f), scale: new Vector3(0.04f, 0.04f, 0.07f));
                break;
            case DogTail.Whip:
                b.Part("Tail", "Body", null, 0, at, new Vector3(30, 0, 0));
                b.Part("TailMesh", "Tail", Point, SlotBody, new Vector3(0, 0, -0.17f), new Vector3(-90, 0, 0), new Vector3(0.055f, 0.38f, 0.055f));
                break;
            default:
                b.Part("Tail", "Body", null, 0, at, new Vector3(35, 0, 0));
                b.Part("TailMesh", "Tail", Ball, SlotBody, new Vector3(0, 0, -0.05f), scale: new Vector3(0.08f, 0.08f, 0.11f));
                break;
        }
    }

    // The coat pattern each breed wears in its spots colour. A patch is a smaller copy of the body or skull
    // pushed toward one side, so only a cap of it shows, like a patch of fur.
    private static void Spots(ModelBuilder b, AnimalUnit.AnimalType type, DogShape s, float r)
    {
        var bodyRadii = new Vector3(s.BodyWidth, s.BodyHeight, s.BodyLength) * 0.5f;
        var headRadii = s.HeadScale * r;
        // Must equal the skull's centre in Head, or the head patches shift against the skull.
        var c = new Vector3(0, r * 0.6f, r * 0.3f);
        // With the copy at `size` of the shape and pushed `spread` times its margin, the cap that shows spans
        // about acos(1 / spread) around the direction.
        void Patch(string name, string parent, Vector3 centre, Vector3 radii, Vector3 towards, float size, float spread = 1.4f)
        {
            // At a spread of 1 the copy only touches the shape from inside, so it takes more than
            // 1 for anything to show. Saddle, with size 0.9 and spread 1.9, moves by 0.19 of the
            // radius; on a sphere it would reach 1.09 and stand out by 0.09.
            var offset = Vector3.Normalize(towards) * radii * (1f - size) * spread;
            b.Part(name, parent, Ball, SlotSpots, centre + offset, scale: radii * size);
        }
        switch (type)
        {
            case AnimalUnit.AnimalType.LAB_COLLIE:
                // Narrowed to about a third of the skull's width but not in height or depth, so it
                // shows as a stripe up the face.
                Patch("Blaze", "Head", c, headRadii * new Vector3(0.32f, 1f, 1f), new Vector3(0, 0.45f, 1f), 0.8f, 1.6f);
                Patch("Collar", "Body", Vector3.Zero, bodyRadii, new Vector3(0, 0.6f, 1f), 0.85f, 1.5f);
                break;
            case AnimalUnit.AnimalType.PIT_MIX:
                Patch("Blaze", "Head", c, headRadii * new Vector3(0.3f, 1f, 1f), new Vector3(0, 0.4f, 1f), 0.8f, 1.6f);
                Patch("EyePatch", "Head", c, headRadii, new Vector3(0.6f, 0.3f, 0.75f), 0.88f, 1.25f);
                Patch("BackSpot", "Body", Vector3.Zero, bodyRadii, new Vector3(0.3f, 1f, -0.4f), 0.85f, 1.25f);
                break;
            case AnimalUnit.AnimalType.COCKER:
                // The largest spread used here, giving a cap of about 63 degrees around its
                // direction, over the top and back of the head.
                Patch("Hood", "Head", c, headRadii, new Vector3(0, 1f, -0.35f), 0.9f, 2.2f);
                Patch("Patch1", "Body", Vector3.Zero, bodyRadii, new Vector3(-0.3f, 1f, -0.2f), 0.86f, 1.5f);
                Patch("Patch2", "Body", Vector3.Zero, bodyRadii, new Vector3(1f, 0.3f, 0.35f), 0.88f, 1.35f);
                Patch("Patch3", "Body", Vector3.Zero, bodyRadii, new Vector3(-1f, 0.1f, -0.8f), 0.88f, 1.35f);
                break;
            default:
                // Breeds without a pattern of their own get one wide patch along the back.
                Patch("Saddle", "Body", Vector3.Zero, bodyRadii, new Vector3(0, 1f, -0.3f), 0.9f, 1.9f);
                break;
        }
    }
}
