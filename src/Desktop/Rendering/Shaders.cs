namespace Stuntline.Desktop.Rendering;

/// <summary>
/// The lit shaders: one sun, ambient light and distance fog, worked out at each corner (under one directional light a
/// flat face comes out the same, and round parts are fine enough to shade smoothly), so the software renderer only
/// blends colours across a face. The track near the bike adds the sun's part pixel by pixel where the shadow map allows.
/// </summary>
public static class Shaders
{
    /// <summary>The lit shader for what may be seen through: the colour's alpha goes along to the blending.</summary>
    public const string LitVertex = $$"""
        {{LitVertexStart}}
        out vec4 fragColor;
        {{LitVertexMain}}
            fragColor = vec4(color, base.a);
        }
        """;

    /// <summary>
    /// The lit shader for what is drawn without blending: three colour channels only, so the software renderer works out
    /// one value fewer across every face (some 3 % of its instructions on the busiest course) for an alpha never read.
    /// </summary>
    public const string OpaqueLitVertex = $$"""
        {{LitVertexStart}}
        out vec3 fragColor;
        {{LitVertexMain}}
            fragColor = color;
        }
        """;

    private const string LitVertexStart = """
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
        """;

    /// <summary>What both lit vertex shaders share: the corner placed and its colour worked out, left open for the colour's output.</summary>
    private const string LitVertexMain = """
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
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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
        out vec3 fragShaded;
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
                fragShaded = mix(base.rgb, fogColor, fog * 0.5);
                fragSun = vec3(0.0);
            }
            else
            {
                fragShaded = mix(base.rgb * ambientColor, fogColor, fog);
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
        in vec3 fragShaded;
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
            finalColor = vec4(fragShaded + fragSun * lit, 1.0);
        }
        """;

    /// <summary>Vertex colours passed straight through: the UI's panels.</summary>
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

    /// <summary>Vertex colours without their alpha, drawn opaque: the sky's gradient, which fills what nothing else covers.</summary>
    public const string OpaqueColourVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragColor;
        void main()
        {
            fragColor = vertexColor.rgb;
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

    /// <summary>The three channels of <see cref="OpaqueLitVertex"/> or <see cref="OpaqueColourVertex"/> as they stand, drawn opaque.</summary>
    public const string OpaqueColourFragment = """
        #version 330
        in vec3 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor, 1.0);
        }
        """;
}
