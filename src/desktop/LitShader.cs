namespace Ironstrike.Desktop;

/// <summary>
/// The world's one shader: a sun, ambient light and distance fog, with procedural patterns drawn
/// in object space. Every mesh is drawn instanced; each instance's colour rides in the unused
/// projective row of its model matrix (x, y, z hold red, green, blue and w the opacity), so one draw
/// call covers every prop of a shape whatever its colour.
/// </summary>
public static class LitShader
{
    public const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec2 texScale;
        uniform vec2 texOffset;

        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;

        void main()
        {
            mat4 model = instanceTransform;
            fragColor = vec4(model[0].w, model[1].w, model[2].w, model[3].w);
            model[0].w = 0.0;
            model[1].w = 0.0;
            model[2].w = 0.0;
            model[3].w = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = normalize(mat3(model) * vertexNormal);
            // Patterns repeat per world unit of the object's own size, whatever the mesh's scale.
            vec3 size = vec3(length(model[0].xyz), length(model[1].xyz), length(model[2].xyz));
            vec3 p = vertexPosition * size;
            vec3 n = abs(vertexNormal);
            vec2 uv = n.x > 0.5 ? p.zy : (n.y > 0.5 ? p.xz : p.xy);
            fragUv = uv * texScale + texOffset;
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment =
        """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 emissive;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        uniform float textured;

        out vec4 finalColor;

        void main()
        {
            vec3 base = fragColor.rgb * colDiffuse.rgb;
            if (textured > 0.5)
                base *= texture(texture0, fragUv).rgb;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing)
                n = -n;
            float diffuse = max(dot(n, -sunDirection), 0.0);
            // A little sky light from above keeps faces turned from the sun from going flat.
            float sky = 0.5 + 0.5 * n.y;
            vec3 lit = base * (ambientColor * (0.75 + 0.25 * sky) + sunColor * diffuse);
            vec3 color = mix(lit, base, unlit) + emissive;
            float dist = length(fragWorld - viewPos);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog);
            finalColor = vec4(color, fragColor.a * colDiffuse.a);
        }
        """;
}
