namespace Stuntline.Desktop.Rendering;

/// <summary>
/// The lit shaders: one sun, ambient light and distance fog, worked out at each corner (under one directional light a
/// flat face comes out the same, and round parts are fine enough to shade smoothly), so the software renderer only
/// blends colours across a face. The track near the bike adds the sun's part pixel by pixel where the shadow map allows.
/// </summary>
public static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec3 viewPosition;
        uniform float fogDensity;
        out vec4 fragColor;
        invariant gl_Position;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            float d = length(viewPosition - world.xyz) * fogDensity;
            float fog = clamp(1.0 - exp(-d * d), 0.0, 1.0);
            vec4 base = colDiffuse * vertexColor;
            vec3 color;
            if (base.a > 0.994 && base.a < 0.998)
            {
                color = mix(base.rgb, fogColor, fog * 0.5);
                base.a = 1.0;
            }
            else
            {
                vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
                color = mix(base.rgb * (ambientColor + sunColor * max(dot(n, -sunDirection), 0.0)), fogColor, fog);
            }
            fragColor = vec4(color, base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The track's faces where a shadow can fall: the light is still worked out per corner, split into what the
    /// sun adds and the rest, and each pixel only asks the shadow map how much of the sun's part reaches it.
    /// </summary>
    public const string ShadowedLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec3 viewPosition;
        uniform float fogDensity;
        out vec4 fragShaded;
        out vec3 fragSun;
        out vec4 fragLight;
        out float fragBias;
        invariant gl_Position;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            float d = length(viewPosition - world.xyz) * fogDensity;
            float fog = clamp(1.0 - exp(-d * d), 0.0, 1.0);
            vec4 base = colDiffuse * vertexColor;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float facing = max(dot(n, -sunDirection), 0.0);
            if (base.a > 0.994 && base.a < 0.998)
            {
                fragShaded = vec4(mix(base.rgb, fogColor, fog * 0.5), 1.0);
                fragSun = vec3(0.0);
            }
            else
            {
                fragShaded = vec4(mix(base.rgb * ambientColor, fogColor, fog), base.a);
                fragSun = base.rgb * sunColor * facing * (1.0 - fog);
            }
            fragLight = lightVP * world;
            fragBias = max(0.004 * (1.0 - facing), 0.0008);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The shadow test with four comparisons of our own, half a texel apart, for a soft edge.</summary>
    public const string ShadowedLitFragment = $$"""
        #version 330
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        float sunReaching(vec3 p, float bias)
        {
            float lit = 0.0;
            for (int x = 0; x < 2; x++)
                for (int y = 0; y < 2; y++)
                    lit += (p.z - bias > texture(shadowMap, p.xy + (vec2(x, y) - 0.5) * shadowTexel).r) ? 0.0 : 0.25;
            return lit;
        }
        {{ShadowedLitMain}}
        """;

    /// <summary>The same with the driver comparing depths: one filtered lookup blends the four nearest comparisons.</summary>
    public const string ComparedShadowLitFragment = $$"""
        #version 330
        uniform sampler2DShadow shadowMap;
        float sunReaching(vec3 p, float bias)
        {
            return texture(shadowMap, vec3(p.xy, p.z - bias));
        }
        {{ShadowedLitMain}}
        """;

    /// <summary>What both shadow tests share: the light split per corner, the sun's share where the map lets it through.</summary>
    private const string ShadowedLitMain = """
        in vec4 fragShaded;
        in vec3 fragSun;
        in vec4 fragLight;
        in float fragBias;
        out vec4 finalColor;
        void main()
        {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            float lit = 1.0;
            if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
            {
                lit = sunReaching(p, fragBias);
                // Fade out toward the map's edge, so a shadow leaving it goes softly instead of being cut off.
                vec2 edge = abs(p.xy - 0.5) * 2.0;
                lit = mix(lit, 1.0, smoothstep(0.8, 1.0, max(edge.x, edge.y)));
            }
            finalColor = vec4(fragShaded.rgb + fragSun * lit, fragShaded.a);
        }
        """;

    /// <summary>Vertex colours passed straight through: the sky's gradient and the UI's panels.</summary>
    public const string ColourVertex = """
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

    /// <summary>The colour worked out per corner, as it stands: for the lit shader and the vertex-colour one alike.</summary>
    public const string CornerColourFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
