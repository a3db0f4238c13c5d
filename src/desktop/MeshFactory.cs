/*
 * Turns a shape name into a mesh that raylib can draw. Create picks the facet counts and passes a
 * fresh Builder to the shape methods, which append vertices and triangle indices to it; Upload
 * then copies those lists into native memory and sends them to the graphics card. Nothing is
 * cached, so every call to Create makes another mesh that its caller owns. The upload needs
 * raylib's window, and so its graphics context, to be open already.
 */
using System.Numerics;
using Ironstrike.Engine.Render;
using Raylib_cs;

namespace Ironstrike.Desktop;

/// <summary>
/// Builds the unit primitives of <see cref="MeshShape"/> once and uploads them: one unit across,
/// centred on the origin, counter-clockwise faces outward. Few facets on purpose: the look is low-poly,
/// and the software renderer pays for every triangle.
/// </summary>
public static unsafe class MeshFactory
{
    /// <summary>
    /// Positions, normals and uvs run in parallel: entry i of each describes vertex i, so they must
    /// grow together, which adding through Vertex ensures. Indices holds three entries per
    /// triangle.
    /// </summary>
    sealed class Builder
    {
        public readonly List<Vector3> positions = new();
        public readonly List<Vector3> normals = new();
        public readonly List<Vector2> uvs = new();
        public readonly List<ushort> indices = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>
        /// Indices are 16-bit, so a vertex number must not pass 65535. The largest shape here, the
        /// near sphere, has 9 * 13 = 117 vertices.
        /// </summary>
        public void Triangle(int a, int b, int c)
        {
            indices.Add((ushort)a);
            indices.Add((ushort)b);
            indices.Add((ushort)c);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            // a b c d counter-clockwise seen from the side the normal points to.
            int i0 = Vertex(a, n, new Vector2(0, 1));
            int i1 = Vertex(b, n, new Vector2(1, 1));
            int i2 = Vertex(c, n, new Vector2(1, 0));
            int i3 = Vertex(d, n, new Vector2(0, 0));
            // Both triangles share the diagonal a to c and keep the corners' turning order, so
            // they face the same way.
            Triangle(i0, i1, i2);
            Triangle(i0, i2, i3);
        }
    }

    /// <param name="far">The coarse version for things far away, where facets are too small to see.</param>
    public static Mesh Create(MeshShape shape, bool far = false)
    {
        var b = new Builder();
        // A near sphere has 8 * 12 * 2 = 192 triangles and a far one 5 * 7 * 2 = 70.
        int rings = far ? 5 : 8, slices = far ? 7 : 12, sides = far ? 7 : 12;
        switch (shape)
        {
            case MeshShape.Box:
                Box(b);
                break;
            case MeshShape.Sphere:
                Sphere(b, 0.5f, rings, slices, 0f, 0f);
                break;
            case MeshShape.Cylinder:
                Cylinder(b, sides, 0.5f, 0.5f);
                break;
            // An odd ring count is raised by one (5 becomes 6), giving as many bands above the
            // middle as below. With yScale 0.5 the pole lies at 0.5 * 0.5 + 0.25 = 0.5, so the
            // capsule is still one unit tall.
            case MeshShape.Capsule:
                // Ends a quarter of the height each, so a tall thin capsule still reads as one.
                Sphere(b, 0.5f, rings + (rings % 2), slices, 0.25f, 0.25f, 0.5f);
                break;
            case MeshShape.Cone:
                Cylinder(b, sides, 0.5f, 0f);
                break;
            case MeshShape.Quad:
                b.Quad(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), Vector3.UnitZ);
                break;
            // Any other shape value gives a flat square on the ground plane, facing up.
            default:
                b.Quad(new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, -0.5f), Vector3.UnitY);
                break;
        }
        return Upload(b);
    }

    /// <summary>
    /// Corners are not shared between faces: each face needs its own normal for hard edges, which
    /// makes 24 vertices for 12 triangles.
    /// </summary>
    static void Box(Builder b)
    {
        const float h = 0.5f;
        b.Quad(new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h), Vector3.UnitZ);
        b.Quad(new(h, -h, -h), new(-h, -h, -h), new(-h, h, -h), new(h, h, -h), -Vector3.UnitZ);
        b.Quad(new(h, -h, h), new(h, -h, -h), new(h, h, -h), new(h, h, h), Vector3.UnitX);
        b.Quad(new(-h, -h, -h), new(-h, -h, h), new(-h, h, h), new(-h, h, -h), -Vector3.UnitX);
        b.Quad(new(-h, h, h), new(h, h, h), new(h, h, -h), new(-h, h, -h), Vector3.UnitY);
        b.Quad(new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h), -Vector3.UnitY);
    }

    /// <summary>A UV sphere; <paramref name="stretchTop"/>/<paramref name="stretchBottom"/> move the halves apart (capsules).</summary>
    static void Sphere(Builder b, float radius, int rings, int slices, float stretchTop, float stretchBottom, float yScale = 1f)
    {
        int start = b.positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings;
            float phi = MathF.PI * v;
            float y = MathF.Cos(phi);
            float ring = MathF.Sin(phi);
            // The shift jumps where y changes sign, so the one band of triangles spanning that
            // change is drawn out into the capsule's side wall. With both stretches zero it is an
            // ordinary sphere.
            float shift = y >= 0 ? stretchTop : -stretchBottom;
            // Runs one step past the last slice: the seam has two vertices at the same place, one
            // with u 0 and one with u 1, so the texture does not run backwards across the last
            // slice.
            for (int s = 0; s <= slices; s++)
            {
                float u = (float)s / slices;
                float theta = 2f * MathF.PI * u;
                var n = new Vector3(ring * MathF.Sin(theta), y, ring * MathF.Cos(theta));
                var p = new Vector3(n.X * radius, n.Y * radius * yScale + shift, n.Z * radius);
                // Squashing y tilts the surface, so the normal's y is divided by the scale rather
                // than multiplied. The floor of 0.001 keeps a zero scale from dividing by zero.
                b.Vertex(p, Vector3.Normalize(new Vector3(n.X, n.Y / MathF.Max(yScale, 1e-3f), n.Z)), new Vector2(u, v));
            }
        }
        int row = slices + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = start + r * row + s;
                // The vertex directly below a, one row further on. At the poles a row's vertices
                // coincide, so one triangle of each pair there has no area.
                int c = a + row;
                b.Triangle(a, c, a + 1);
                b.Triangle(a + 1, c, c + 1);
            }
    }

    /// <summary>A closed cylinder or cone from y -0.5 to 0.5.</summary>
    static void Cylinder(Builder b, int sides, float bottomRadius, float topRadius)
    {
        // The height is one unit, so the radius difference is also the upward tilt of the side
        // normals: 0 for a cylinder, 0.5 for the cone.
        float slope = bottomRadius - topRadius;
        for (int s = 0; s < sides; s++)
        {
            float a0 = 2f * MathF.PI * s / sides, a1 = 2f * MathF.PI * (s + 1) / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            int i0 = b.Vertex(d0 * bottomRadius + new Vector3(0, -0.5f, 0), n0, new Vector2((float)s / sides, 1));
            int i1 = b.Vertex(d1 * bottomRadius + new Vector3(0, -0.5f, 0), n1, new Vector2((float)(s + 1) / sides, 1));
            int i2 = b.Vertex(d1 * topRadius + new Vector3(0, 0.5f, 0), n1, new Vector2((float)(s + 1) / sides, 0));
            int i3 = b.Vertex(d0 * topRadius + new Vector3(0, 0.5f, 0), n0, new Vector2((float)s / sides, 0));
            b.Triangle(i0, i1, i2);
            // At a cone's tip i2 and i3 coincide, so the second triangle would have no area; the
            // top cap is left out for the same reason.
            if (topRadius > 0f)
                b.Triangle(i0, i2, i3);
        }
        Cap(b, sides, bottomRadius, -0.5f, -Vector3.UnitY);
        if (topRadius > 0f)
            Cap(b, sides, topRadius, 0.5f, Vector3.UnitY);
    }

    static void Cap(Builder b, int sides, float radius, float y, Vector3 n)
    {
        int centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        // Taken after the centre is added, so the rim vertices start here. They repeat the side's
        // positions because the cap needs its own flat normal.
        int first = b.positions.Count;
        for (int s = 0; s < sides; s++)
        {
            float a = 2f * MathF.PI * s / sides;
            b.Vertex(new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius), n, new Vector2(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
        }
        for (int s = 0; s < sides; s++)
        {
            // The remainder joins the last rim vertex back to the first: with 12 sides, s = 11
            // pairs with 0.
            int a = first + s, c = first + (s + 1) % sides;
            // Rising angles run counter-clockwise seen from above, so the bottom cap swaps two
            // corners to face down.
            if (n.Y > 0)
                b.Triangle(centre, a, c);
            else
                b.Triangle(centre, c, a);
        }
    }

    /// <summary>
    /// The arrays come from raylib's own allocator because UnloadMesh frees them with its
    /// counterpart; managed memory must not be put here.
    /// </summary>
    static Mesh Upload(Builder b)
    {
        int vc = b.positions.Count;
        var mesh = new Mesh
        {
            VertexCount = vc,
            TriangleCount = b.indices.Count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vc * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(b.indices.Count * sizeof(ushort))),
        };
        for (int i = 0; i < vc; i++)
        {
            var p = b.positions[i];
            var n = b.normals[i];
            var t = b.uvs[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = t.X;
            mesh.TexCoords[i * 2 + 1] = t.Y;
        }
        for (int i = 0; i < b.indices.Count; i++)
            mesh.Indices[i] = b.indices[i];
        // Fills in the mesh's buffer ids through the ref, so the struct must be returned after
        // this call. False marks the buffers as static, for data that is not updated later.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
