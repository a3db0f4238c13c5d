namespace Ironstrike.Desktop;

/// <summary>
/// The world's shaders: a sun with its shadows, ambient light, darkening where a thing meets what it
/// stands on, distance fog and the map's colour grade, with procedural patterns drawn in object space.
/// Every mesh is drawn instanced; each instance's colour rides in the unused projective row of its
/// model matrix (x, y, z hold red, green and blue, each the colour's byte plus 256 times the glow's
/// byte, and w the opacity), so one draw call covers every prop of a shape whatever its colour and glow. The sources are built in variants (<see cref="Feature"/>): a
/// software rasteriser runs both sides of a branch for every pixel, so a surface without a pattern, a
/// frame without sun shadows and an unlit effect each get a program with nothing of the others in it.
/// Every shader keeps the instance matrix at one fixed attribute slot: a mesh's vertex array remembers
/// which slots advance per instance, and a slot that did so for one shader would feed another shader's
/// normals per instance.
/// </summary>
public static class LitShader
{
    /// <summary>What a variant of the world's shader does; the flags combine.</summary>
    [Flags]
    public enum Feature
    {
        None = 0,

        /// <summary>Multiplies the colour by the material's pattern texture.</summary>
        Textured = 1,

        /// <summary>Looks the sun up in the shadow map.</summary>
        Shadows = 2,

        /// <summary>Colour as it is, no sun, shade or contact darkening (effects, lamps, screens).</summary>
        Unlit = 4,

        /// <summary>
        /// With <see cref="Textured"/>: the grain pattern (<see cref="Engine.Render.TextureKind.Noise"/>, the
        /// ground of the open country) worked out from its cells instead of read from its texture: a
        /// software rasteriser pays more for a filtered texture read than for the few sums of a hash.
        /// </summary>
        Grain = 8,
    }

    /// <summary>Variants there are: every combination of the flags.</summary>
    public const int VariantCount = 16;

    /// <summary>The vertex source of a variant.</summary>
    public static string VertexFor(Feature features) => WithDefines(Vertex, features);

    /// <summary>The fragment source of a variant.</summary>
    public static string FragmentFor(Feature features) => WithDefines(Fragment, features);

    static string WithDefines(string source, Feature features)
    {
        // Unlit surfaces take no sun, so they never look at its shadow either.
        if ((features & Feature.Unlit) != 0)
            features &= ~Feature.Shadows;
        string defines = ((features & Feature.Textured) != 0 ? "#define TEXTURED\n" : "")
            + ((features & Feature.Shadows) != 0 ? "#define SHADOWS\n" : "")
            + ((features & Feature.Unlit) != 0 ? "#define UNLIT\n" : "")
            + ((features & Feature.Grain) != 0 ? "#define GRAIN\n" : "");
        int line = source.IndexOf('\n') + 1;
        return source[..line] + defines + source[line..];
    }

    /// <summary>The vertex source without any feature defined (lit, plain colour, no sun shadows).</summary>
    /// <remarks>
    /// The light is worked out here, once a corner, and the rasteriser blends it across each face:
    /// the props are flat faces, where that is the same light, and a software rasteriser pays for every
    /// instruction of the fragment stage at every pixel. What is not straight across a face stays with
    /// the pixel: the sun map's shade, the pattern, the darkening towards a foot, the fog's distance.
    /// </remarks>
    public const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec2 texScale;
        uniform vec2 texOffset;
        uniform mat4 lightVP;
        uniform float shadowOffset;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float twoSided;
        // The map's colour grade as one affine map of the colour. The pixel's colour is the light times
        // a grey pattern and the darkening at a foot, plus the glow, so grading the light and the glow
        // here is grading the pixel: the linear part goes on the light, the offset rides with the glow.
        uniform mat4 grade;

        // Colour times the light that reaches the face (all of it, or the sky's alone when the sun's
        // share waits for the sun map), and the opacity.
        out vec4 fragLit;
        out vec3 fragGlow;
        // From the eye to the point, and the height above the object's foot on upright faces (far
        // above it elsewhere, so they are never darkened).
        out vec4 fragEye;
        #ifdef TEXTURED
        out vec2 fragUv;
        #endif
        #ifdef SHADOWS
        // Colour times the sun on the face, and how squarely the face meets the sun.
        out vec4 fragSun;
        out vec4 fragLight;
        #endif

        void main()
        {
            mat4 model = instanceTransform;
            vec3 spare = vec3(model[0].w, model[1].w, model[2].w);
            vec3 glow = floor(spare / 256.0);
            vec3 base = (spare - glow * 256.0) / 255.0 * colDiffuse.rgb;
            float alpha = model[3].w * colDiffuse.a;
            fragGlow = (grade * vec4(glow / 255.0, 1.0)).rgb;
            model[0].w = 0.0;
            model[1].w = 0.0;
            model[2].w = 0.0;
            model[3].w = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragEye.xyz = world.xyz - viewPos;
            vec3 size = vec3(length(model[0].xyz), length(model[1].xyz), length(model[2].xyz));
        #ifdef TEXTURED
            // Patterns repeat per world unit of the object's own size, whatever the mesh's scale.
            vec3 p = vertexPosition * size;
            vec3 an = abs(vertexNormal);
            vec2 uv = an.x > 0.5 ? p.zy : (an.y > 0.5 ? p.xz : p.xy);
            fragUv = uv * texScale + texOffset;
        #endif
        #ifdef UNLIT
            fragLit = vec4((grade * vec4(base, 0.0)).rgb, alpha);
            fragEye.w = 8.0;
        #else
            vec3 n = normalize(mat3(model) * vertexNormal);
            // A flat sheet seen from behind is lit as its other side.
            if (twoSided > 0.5 && dot(n, fragEye.xyz) > 0.0)
                n = -n;
            float diffuse = max(dot(n, -sunDirection), 0.0);
            // A little sky light from above keeps faces turned from the sun from going flat.
            vec3 sky = ambientColor * (0.875 + 0.125 * n.y);
        #ifdef SHADOWS
            fragLit = vec4((grade * vec4(base * sky, 0.0)).rgb, alpha);
            fragSun = vec4((grade * vec4(base * sunColor * diffuse, 0.0)).rgb, diffuse);
            // Looked up a little off the surface, so a face does not shadow itself.
            fragLight = lightVP * vec4(world.xyz + n * shadowOffset, 1.0);
        #else
            fragLit = vec4((grade * vec4(base * (sky + sunColor * diffuse), 0.0)).rgb, alpha);
        #endif
            // Upright faces darken towards their foot, where walls, crates and legs meet the ground.
            fragEye.w = abs(n.y) < 0.6 ? (vertexPosition.y + 0.5) * size.y : 8.0;
        #endif
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The fragment source without any feature defined (lit, plain colour, no sun shadows).</summary>
    public const string Fragment =
        """
        #version 330
        in vec4 fragLit;
        in vec3 fragGlow;
        in vec4 fragEye;
        #ifdef TEXTURED
        in vec2 fragUv;
        #endif
        #ifdef SHADOWS
        in vec4 fragSun;
        in vec4 fragLight;
        #endif

        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform float shadowOn;
        uniform float shadowTexel;
        // The fog graded as the light is (grading a blend is blending the graded colours, so the fog
        // is graded once a frame).
        uniform vec3 fogGraded;
        // Fog share = distance * x + y, clamped.
        uniform vec2 fogLine;

        out vec4 finalColor;

        #ifdef SHADOWS
        float sunVisible(float facing)
        {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            vec2 edge = abs(p.xy - 0.5) * 2.0;
            float outside = max(edge.x, edge.y);
            if (outside >= 1.0 || p.z >= 1.0)
                return 1.0;
            float z = p.z - shadowTexel * (0.6 + 1.5 * (1.0 - facing));
            float o = shadowTexel * 0.9;
            // Two filtered taps across the texel's diagonal: eight depth comparisons blended into a
            // soft edge. Four taps looked the same and cost the software rasteriser far more.
            float s = texture(shadowMap, vec3(p.xy + vec2(-o, -o), z))
                + texture(shadowMap, vec3(p.xy + vec2(o, o), z));
            return mix(s * 0.5, 1.0, smoothstep(0.8, 1.0, outside));
        }
        #endif

        #ifdef GRAIN
        // The hash the grain texture is painted with: 0..1 for a cell and a seed.
        float cellNoise(ivec2 cell, uint seed)
        {
            uint h = uint(cell.x) * 374761393u + uint(cell.y) * 668265263u + seed * 2246822519u;
            h = (h ^ (h >> 13u)) * 1274126177u;
            h ^= h >> 16u;
            return float(h & 65535u) / 65535.0;
        }
        #endif

        void main()
        {
            vec3 lit = fragLit.rgb;
        #ifdef SHADOWS
            if (fragSun.a > 0.0)
                lit += fragSun.rgb * mix(1.0, sunVisible(fragSun.a), shadowOn);
        #endif
            // The patterns are grey: one channel of the texture is the whole pattern.
        #if defined(TEXTURED) && defined(GRAIN)
            // The grain texture's coarse cells (one every four texels, a hash of its place in the
            // 64-texel tile), blended across a texel at their edges as the texture's filtering does;
            // its fine per-texel speckle, a few hundredths of the shade, is left at its mean. The cells
            // fade to their mean as they shrink to a pixel or two, where the texture's smaller levels
            // blur them away.
            vec2 across = fwidth(fragUv) * 64.0;
            float t = max(across.x, across.y);
            vec2 at = fragUv * 64.0 - 0.5;
            ivec2 texel = ivec2(floor(at));
            vec2 f = at - floor(at);
            ivec2 c0 = (texel & 63) >> 2, c1 = ((texel + 1) & 63) >> 2;
            float cells = mix(mix(cellNoise(c0, 7u), cellNoise(ivec2(c1.x, c0.y), 7u), f.x),
                mix(cellNoise(ivec2(c0.x, c1.y), 7u), cellNoise(c1, 7u), f.x), f.y);
            float coarse = mix(0.5, cells, clamp(1.5 - 0.5 * t, 0.0, 1.0));
            float shade = 0.82 + 0.18 * (0.6 * coarse + 0.4 * 0.5);
        #elif defined(TEXTURED)
            float shade = texture(texture0, fragUv).r;
        #else
            float shade = 1.0;
        #endif
        #ifndef UNLIT
            shade *= 0.62 + 0.38 * smoothstep(0.0, 0.45, fragEye.w);
        #endif
            vec3 color = lit * shade + fragGlow;
            float fog = clamp(length(fragEye.xyz) * fogLine.x + fogLine.y, 0.0, 1.0);
            finalColor = vec4(mix(color, fogGraded, fog), fragLit.a);
        }
        """;

    /// <summary>The sun's depth pass: positions only, nothing but depth written.</summary>
    public const string DepthVertex =
        """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;

        uniform mat4 mvp;

        void main()
        {
            mat4 model = instanceTransform;
            model[0].w = 0.0;
            model[1].w = 0.0;
            model[2].w = 0.0;
            model[3].w = 1.0;
            gl_Position = mvp * (model * vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment =
        """
        #version 330
        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// The sky: a gradient given at the corners of a full-screen quad that lies on the far plane, drawn
    /// after the solid world so only the pixels nothing covers are coloured.
    /// </summary>
    public const string SkyVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;

        uniform mat4 mvp;

        out vec4 fragColor;

        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment =
        """
        #version 330
        in vec4 fragColor;

        out vec4 finalColor;

        void main()
        {
            finalColor = fragColor;
        }
        """;
}
