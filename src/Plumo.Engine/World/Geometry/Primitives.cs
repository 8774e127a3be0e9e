/*
 * Builds procedural meshes from a few sizes and counts, and hands the same instance out again for
 * the same arguments. A public method turns its arguments into a text key and passes Cached a
 * builder that runs only when the key is new. The builders fill lists of positions, normals and
 * indices row by row, then give them to the Mesh constructor, which throws above 65535 vertices,
 * so very high segment counts fail there. Curved shapes repeat their first column of vertices at
 * the seam, so index arithmetic needs no wrap-around. Winding is settled by testing against an
 * outward direction, not by the order of corners.
 */
using System.Numerics;

namespace Plumo.Engine;

/// <summary>
/// Meshes of simple shapes, centred on the origin (Y up). The same parameters give the same shared mesh.
/// Main thread only.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Holds each built mesh for the life of the process, as nothing removes entries. The shape's
    /// name starts the key, so equal numbers for two shapes do not collide.
    /// </summary>
    private static readonly Dictionary<string, Mesh> s_cache = new();

    /// <summary>
    /// Radius 0 takes the builder's sharp path: 4 vertices per face, 24 in total, and 12 triangles.
    /// </summary>
    public static Mesh Box(Vector3 size) => Cached($"box {size}", () => BuildRoundedBox(size, 0f, 0));

    /// <summary>A box whose edges and corners are rounded with <paramref name="radius"/>.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3) =>
        Cached($"rbox {size} {radius} {segments}", () => BuildRoundedBox(size, radius, segments));

    /// <summary>
    /// A height of twice the radius leaves no straight part, so the capsule builder yields a
    /// sphere. The fifth argument, the name, selects the private overload.
    /// </summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 10) =>
        Cached($"sphere {radius} {segments} {rings}", () => Capsule(radius, 2 * radius, segments, rings, "sphere"));

    /// <summary>A capsule along Y, <paramref name="height"/> tall in total (at least its diameter).</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, int rings = 10) =>
        Cached($"capsule {radius} {height} {segments} {rings}", () => Capsule(radius, height, segments, rings, "capsule"));

    /// <summary>A cylinder along Y with flat caps; different radii make a frustum.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, float? topRadius = null) =>
        Cached($"cyl {radius} {height} {segments} {topRadius}", () => Frustum(radius, topRadius ?? radius, height, segments, "cylinder"));

    /// <summary>A cone along Y: the base at -height/2, the tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16) =>
        Cached($"cone {radius} {height} {segments}", () => Frustum(radius, 0f, height, segments, "cone"));

    /// <summary>A flat rectangle in the XZ plane facing +Y.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1) =>
        Cached($"plane {width} {depth} {subdivisions}", () => BuildPlane(width, depth, Math.Max(1, subdivisions)));

    /// <summary>A ring in the XZ plane: <paramref name="radius"/> to the tube's centre, <paramref name="tube"/> its thickness.</summary>
    public static Mesh Torus(float radius, float tube, int segments = 24, int sides = 10) =>
        Cached($"torus {radius} {tube} {segments} {sides}", () => BuildTorus(radius, tube, segments, sides));

    /// <summary>
    /// The key is made from the arguments as passed, before builders clamp them: spheres asked for
    /// with 2 and with 3 segments have equal geometry but are two cached meshes.
    /// </summary>
    private static Mesh Cached(string key, Func<Mesh> build)
    {
        lock (s_cache)
        {
            // The builder runs inside the lock, so a second request for the key waits and then
            // finds the mesh. If the builder throws, nothing is stored and the next call builds
            // again.
            if (!s_cache.TryGetValue(key, out var mesh)) s_cache[key] = mesh = build();
            return mesh;
        }
    }

    private static Mesh BuildRoundedBox(Vector3 size, float radius, int segments)
    {
        var h = size * 0.5f;
        // The radius cannot exceed the smallest half size: a 2 x 1 x 4 box with radius 0.8 gets
        // 0.5. Sizes must not be negative, or Math.Clamp throws because its maximum falls below
        // its minimum.
        var r = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        // Half size of the core box; the rounded surface is the set of points at distance r from
        // it.
        var inner = h - new Vector3(r);
        if (r <= 0f) segments = 0;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var idx = new List<int>();
        // Each face is a grid whose rows crowd into the rounded edges; every point is then pushed out of the inner box.
        float[] Coords(float innerHalf)
        {
            var list = new List<float>();
            // Cosine steps become equal angles on the rounded edge. With innerHalf 0.7, r 0.3 and
            // 3 segments this gives -1, -0.96, -0.85, -0.7.
            for (var k = 0; k <= segments; k++) list.Add(-innerHalf - r * MathF.Cos(k / (float)Math.Max(1, segments) * MathF.PI / 2f));
            if (segments == 0) list[0] = -innerHalf - r;
            // Mirrors the values in reverse so the list stays ascending; the gap between the two
            // middle values, -0.7 to 0.7 in that case, is the flat part of the face.
            for (var k = list.Count - 1; k >= 0; k--) list.Add(-list[k]);
            return list.ToArray();
        }
        var cx = Coords(inner.X);
        var cy = Coords(inner.Y);
        var cz = Coords(inner.Z);
        // Adds one face as a grid: n points outward, u and v span it, and depth is the half size
        // along n. Faces do not share vertices, so a sharp box keeps a separate normal per face at
        // its edges.
        void Face(Vector3 n, Vector3 u, Vector3 v, float[] cu, float[] cv, float depth)
        {
            var start = verts.Count;
            foreach (var b in cv)
            {
                foreach (var a in cu)
                {
                    var p = n * depth + u * a + v * b;
                    // The nearest core point gives the normal. With half size 1 and r 0.3, (1,
                    // 0.85, 0) clamps to (0.7, 0.7, 0), so the vertex moves to about (0.97, 0.83,
                    // 0). Over the flat part the offset is along n and the point stays put.
                    var clamped = Vector3.Clamp(p, -inner, inner);
                    var dir = p - clamped;
                    // With r = 0 the point lies on the core box and the offset has no direction,
                    // so the face normal stands in.
                    var normal = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : n;
                    verts.Add(r > 0 ? clamped + normal * r : p);
                    norms.Add(r > 0 ? normal : n);
                }
            }
            var w = cu.Length;
            for (var j = 0; j < cv.Length - 1; j++)
            {
                for (var i = 0; i < w - 1; i++)
                {
                    int a = start + j * w + i, b = a + 1, c = a + w, d = c + 1;
                    // The corners must go round the quad, hence d before c.
                    AddQuad(idx, verts, a, b, d, c, n);
                }
            }
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, cz, cy, h.X);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, cz, cy, h.X);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, cx, cz, h.Y);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, cx, cz, h.Y);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, cx, cy, h.Z);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, cx, cy, h.Z);
        return new Mesh(verts.ToArray(), norms.ToArray(), idx.ToArray(), r > 0 ? "rounded box" : "box");
    }

    // Adds two triangles wound so that their face normal points along `outward`.
    private static void AddQuad(List<int> idx, List<Vector3> verts, int a, int b, int c, int d, Vector3 outward)
    {
        // Corners a, b, c, d must follow the perimeter. Where a and b coincide, as at a capsule's
        // top pole, the first triangle has no area and the second one supplies the normal.
        var n = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
        if (n.LengthSquared() < 1e-20f) n = Vector3.Cross(verts[c] - verts[a], verts[d] - verts[a]);
        if (Vector3.Dot(n, outward) >= 0) idx.AddRange([a, b, c, a, c, d]);
        else idx.AddRange([a, c, b, a, d, c]);
    }

    private static Mesh Capsule(float radius, float height, int segments, int rings, string name)
    {
        segments = Math.Max(3, segments);
        // Rounds down to an even count (5 becomes 4) so that one ring falls exactly on the
        // equator, where the halves are split.
        rings = Math.Max(2, rings) / 2 * 2;
        // Half the length of the straight part; a height below the diameter gives 0, and so a
        // sphere.
        var half = MathF.Max(0f, height * 0.5f - radius);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var idx = new List<int>();
        // Rings from the top pole to the bottom one; the two hemispheres are pulled apart by the straight part.
        var rows = new List<(float Y, float R, float Ny)>();
        for (var k = 0; k <= rings; k++)
        {
            var phi = k / (float)rings * MathF.PI;
            var ny = MathF.Cos(phi);
            var nr = MathF.Sin(phi);
            var offset = k <= rings / 2 ? half : -half;
            rows.Add((ny * radius + offset, nr * radius, ny));
            // The equator is added again at the lower end, and the quads between the two rows form
            // the straight wall. Radius 0.5, height 2 and 2 rings give rows at y = 1, 0.5, -0.5
            // and -1.
            if (k == rings / 2 && half > 0) rows.Add((ny * radius - half, nr * radius, ny));
        }
        foreach (var row in rows)
        {
            for (var s = 0; s <= segments; s++)
            {
                var theta = s / (float)segments * MathF.Tau;
                var dir = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
                var nr = MathF.Sqrt(MathF.Max(0, 1 - row.Ny * row.Ny));
                verts.Add(new Vector3(dir.X * row.R, row.Y, dir.Z * row.R));
                norms.Add(Vector3.Normalize(new Vector3(dir.X * nr, row.Ny, dir.Z * nr) + new Vector3(0, 1e-6f, 0)));
            }
        }
        var w = segments + 1;
        for (var j = 0; j < rows.Count - 1; j++)
        {
            for (var s = 0; s < segments; s++)
            {
                int a = j * w + s, b = a + 1, c = a + w, d = c + 1;
                var mid = (verts[a] + verts[d]) * 0.5f;
                // Outward is measured from the nearest point of the capsule's inner axis, which
                // holds for the caps and the wall alike.
                AddQuad(idx, verts, a, b, d, c, mid - new Vector3(0, Math.Clamp(mid.Y, -half, half), 0));
            }
        }
        return new Mesh(verts.ToArray(), norms.ToArray(), idx.ToArray(), name);
    }

    private static Mesh Frustum(float bottom, float top, float height, int segments, string name)
    {
        segments = Math.Max(3, segments);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var idx = new List<int>();
        var y0 = -height / 2f;
        var y1 = height / 2f;
        // Tilts the side normal to stay perpendicular to the slanted wall: radii 1 and 0 with
        // height 2 give 0.5, a normal of about 0.89 outward and 0.45 up. The floor on height
        // avoids division by zero.
        var slope = (bottom - top) / MathF.Max(height, 1e-6f);
        for (var s = 0; s <= segments; s++)
        {
            var theta = s / (float)segments * MathF.Tau;
            var dir = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            verts.Add(dir * bottom + new Vector3(0, y0, 0));
            norms.Add(n);
            verts.Add(dir * top + new Vector3(0, y1, 0));
            norms.Add(n);
        }
        for (var s = 0; s < segments; s++)
        {
            // Side vertices alternate bottom and top, so column s starts at 2s and the next one at
            // 2s + 2.
            int a = s * 2, b = a + 1, c = a + 2, d = a + 3;
            AddQuad(idx, verts, a, c, d, b, verts[a] with { Y = 0 } + verts[c] with { Y = 0 });
        }
        // Caps get vertices of their own because their flat normal differs from the side's at the
        // same rim. A zero radius, such as a cone's tip, adds nothing.
        void Cap(float y, float r, Vector3 n)
        {
            if (r <= 0) return;
            var centre = verts.Count;
            verts.Add(new Vector3(0, y, 0));
            norms.Add(n);
            for (var s = 0; s <= segments; s++)
            {
                var theta = s / (float)segments * MathF.Tau;
                verts.Add(new Vector3(MathF.Sin(theta) * r, y, MathF.Cos(theta) * r));
                norms.Add(n);
            }
            for (var s = 0; s < segments; s++)
            {
                int a = centre + 1 + s, b = a + 1;
                var face = Vector3.Cross(verts[a] - verts[centre], verts[b] - verts[centre]);
                if (Vector3.Dot(face, n) >= 0) idx.AddRange([centre, a, b]);
                else idx.AddRange([centre, b, a]);
            }
        }
        // The top first: seen from above, as the board and its props are, the bottom's pixels then fail the depth test
        // before they are shaded (faces are drawn from both sides), instead of being shaded and painted over.
        Cap(y1, top, Vector3.UnitY);
        Cap(y0, bottom, -Vector3.UnitY);
        return new Mesh(verts.ToArray(), norms.ToArray(), idx.ToArray(), name);
    }

    /// <summary>
    /// Expects n of at least 1, which Plane ensures. The grid has (n + 1) squared vertices, so 254
    /// is the largest n that fits in a mesh.
    /// </summary>
    private static Mesh BuildPlane(float width, float depth, int n)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var idx = new List<int>();
        for (var j = 0; j <= n; j++)
        {
            for (var i = 0; i <= n; i++)
            {
                verts.Add(new Vector3((i / (float)n - 0.5f) * width, 0, (j / (float)n - 0.5f) * depth));
                norms.Add(Vector3.UnitY);
            }
        }
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                int a = j * (n + 1) + i, b = a + 1, c = a + n + 1, d = c + 1;
                AddQuad(idx, verts, a, b, d, c, Vector3.UnitY);
            }
        }
        return new Mesh(verts.ToArray(), norms.ToArray(), idx.ToArray(), "plane");
    }

    private static Mesh BuildTorus(float radius, float tube, int segments, int sides)
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var idx = new List<int>();
        for (var s = 0; s <= segments; s++)
        {
            var theta = s / (float)segments * MathF.Tau;
            var dir = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            for (var k = 0; k <= sides; k++)
            {
                var phi = k / (float)sides * MathF.Tau;
                var n = dir * MathF.Cos(phi) + Vector3.UnitY * MathF.Sin(phi);
                // The tube value acts as a radius here: radius 1 and tube 0.25 span 0.75 to 1.25
                // from the centre and 0.25 above and below the plane.
                verts.Add(dir * radius + n * tube);
                norms.Add(n);
            }
        }
        var w = sides + 1;
        for (var s = 0; s < segments; s++)
        {
            for (var k = 0; k < sides; k++)
            {
                int a = s * w + k, b = a + 1, c = a + w, d = c + 1;
                // The sum of two opposite corners' normals points out of the tube at the quad's
                // middle, also on the inner side of the ring, where outward faces the hole.
                AddQuad(idx, verts, a, b, d, c, norms[a] + norms[d]);
            }
        }
        return new Mesh(verts.ToArray(), norms.ToArray(), idx.ToArray(), "torus");
    }
}
