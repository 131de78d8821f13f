namespace Stuntline.Desktop.Rendering;

/// <summary>The lit shader: one sun with soft shadow-map shadows, ambient light and distance fog.</summary>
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
        uniform mat4 lightVP;
        uniform vec3 viewPosition;
        uniform float fogDensity;
        out float fragFog;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLight;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            // Fog changes slowly across a face: working it out per corner spares the software renderer.
            float d = length(viewPosition - world.xyz) * fogDensity;
            fragFog = clamp(1.0 - exp(-d * d), 0.0, 1.0);
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            fragLight = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in float fragFog;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLight;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform sampler2D shadowMap;
        uniform int shadowsOn;
        uniform float shadowTexel;
        out vec4 finalColor;

        float lightReaching(vec3 n)
        {
            if (shadowsOn == 0) return 1.0;
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - dot(n, -sunDirection)), 0.0008);
            // Four taps half a texel apart soften the edge; software rendering pays for every tap.
            float lit = 0.0;
            for (int x = 0; x < 2; x++)
                for (int y = 0; y < 2; y++)
                    lit += (p.z - bias > texture(shadowMap, p.xy + (vec2(x, y) - 0.5) * shadowTexel).r) ? 0.0 : 1.0;
            return lit / 4.0;
        }

        void main()
        {
            vec4 base = colDiffuse * fragColor;
            // An alpha of 254 marks a glowing colour (a lamp): drawn as it is, through the haze only.
            if (base.a > 0.994 && base.a < 0.998)
            {
                finalColor = vec4(mix(base.rgb, fogColor, fragFog * 0.5), 1.0);
                return;
            }
            vec3 n = normalize(fragNormal);
            float direct = max(dot(n, -sunDirection), 0.0) * lightReaching(n);
            vec3 color = base.rgb * (ambientColor + sunColor * direct);
            color = mix(color, fogColor, fragFog);
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>
    /// The same sun, ambient light and fog worked out at each corner, for faces no shadow falls on: under one
    /// directional light a flat face comes out the same, and the software renderer only blends colours across it.
    /// </summary>
    public const string CornerLitVertex = """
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

    public const string CornerLitFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
