namespace Tolvane.Engine.Rendering;

/// <summary>
/// The one shader every shape is drawn with: a directional light with wrapped ("soft") shading and
/// a shadow map, a sky-and-ground ambient, a rim, a few point lights, an emission colour added on
/// top, and exponential-squared fog by distance.
/// Mesa here offers OpenGL 3.3 core and up, hence #version 330.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        flat out vec3 fragEmission;
        void main()
        {
            fragEmission = vec3(0.0);
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The same lighting for many copies of one shape in one draw call. Each copy's model matrix
    /// comes as an instance attribute; the matrix's last row (unused by an affine transform) carries
    /// its colour and glow (see <see cref="InstanceTint"/>) and is put back to (0, 0, 0, 1) here.
    /// The normal matrix is the cofactor matrix of the model's 3 × 3 part, signed by its
    /// determinant: the inverse transpose up to a scale the normalisation removes, for three cross
    /// products a vertex instead of an inverse.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        flat out vec4 fragColor;
        flat out vec3 fragEmission;

        vec3 Unpack(float bits)
        {
            float r = floor(bits / 65536.0);
            float g = floor((bits - r * 65536.0) / 256.0);
            return vec3(r, g, bits - r * 65536.0 - g * 256.0) / 255.0;
        }

        void main()
        {
            mat4 model = instanceTransform;
            vec4 tint = vec4(Unpack(model[0][3]), model[1][3]);
            fragEmission = Unpack(model[2][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * tint;
            vec3 x = model[0].xyz, y = model[1].xyz, z = model[2].xyz;
            mat3 cofactor = mat3(cross(y, z), cross(z, x), cross(x, y));
            fragNormal = normalize(cofactor * vertexNormal) * sign(dot(x, cross(y, z)));
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Most lighting runs per pixel: wrapped sun light dimmed where the shadow map says another
    /// surface is nearer the sun (four taps soften the edge), an ambient that blends from the
    /// ground's colour below to the sky's above, a rim that lifts shapes off what is behind them,
    /// up to <see cref="MaxPointLights"/> warm point lights (lamps), emission, and fog that starts
    /// some way from the eye so the play stays clear and the world fades into the sky.
    /// </summary>
    public static string Fragment => LitFragment(plain: false);

    /// <summary>The lighting for plain instanced shapes: one colour a copy, no texture to sample, so
    /// the rasteriser has fewer values to carry across each triangle.</summary>
    public static string PlainFragment => LitFragment(plain: true);

    private static string LitFragment(bool plain) => FragmentSource.Replace("PLAIN_SHAPES", plain ? "1" : "0");

    private const string FragmentSource = """
        #version 330
        #define PLAIN PLAIN_SHAPES
        in vec3 fragPosition;
        in vec3 fragNormal;
        flat in vec3 fragEmission;
        uniform mat4 lightVP;
        #if PLAIN
        flat in vec4 fragColor;
        #else
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 groundAmbient;
        uniform float softness;
        uniform float rimStrength;
        uniform vec4 emission;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float fogStart;
        uniform sampler2D shadowMap;
        uniform float shadowOn;
        uniform float shadowTexel;
        uniform float shadowStrength;
        uniform int pointCount;
        uniform vec3 pointPos[4];
        uniform vec4 pointColor[4];
        out vec4 finalColor;

        float SunVisible(float ndl)
        {
            if (shadowOn < 0.5) return 1.0;
            // Where the sun's shadow map sees this point, a little off the surface so a face never shadows itself.
            vec3 p = (lightVP * vec4(fragPosition + normalize(fragNormal) * 0.08, 1.0)).xyz * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.0015 * (1.0 - ndl), 0.0004);
            // Four taps a texel and a half apart: a soft edge for a third of the cost of nine.
            float d = p.z - bias;
            vec2 o = vec2(shadowTexel * 0.75);
            float seen = (d <= texture(shadowMap, p.xy + vec2(-o.x, -o.y)).r ? 1.0 : 0.0)
                       + (d <= texture(shadowMap, p.xy + vec2( o.x, -o.y)).r ? 1.0 : 0.0)
                       + (d <= texture(shadowMap, p.xy + vec2(-o.x,  o.y)).r ? 1.0 : 0.0)
                       + (d <= texture(shadowMap, p.xy + vec2( o.x,  o.y)).r ? 1.0 : 0.0);
            return seen * 0.25;
        }

        void main()
        {
            #if PLAIN
            vec4 texel = vec4(1.0);
            #else
            vec4 texel = texture(texture0, fragTexCoord);
            #endif
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPos - fragPosition;
            float eyeDistance = length(toEye);
            vec3 v = toEye / max(eyeDistance, 1e-4);
            // Surfaces seen from behind (flat procedural meshes) are lit on the side facing us.
            if (dot(n, toEye) < 0.0) n = -n;
            float ndl = dot(n, -lightDir);
            float wrapped = (ndl + softness) / (1.0 + softness);
            float diffuse = clamp(wrapped, 0.0, 1.0);
            float sun = mix(1.0 - shadowStrength, 1.0, SunVisible(ndl));
            vec3 ambient = mix(groundAmbient, ambientColor, n.y * 0.5 + 0.5);
            float edge = 1.0 - clamp(dot(n, v), 0.0, 1.0);
            float rim = edge * edge * edge * rimStrength;
            vec3 light = ambient + lightColor * (diffuse * sun + rim);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPos[i] - fragPosition;
                float dist = length(d);
                float reach = clamp(1.0 - dist / pointColor[i].a, 0.0, 1.0);
                float facing = clamp(dot(n, d / max(dist, 1e-4)) * 0.6 + 0.4, 0.0, 1.0);
                light += pointColor[i].rgb * (reach * reach * facing);
            }
            vec4 base = texel * colDiffuse * fragColor;
            vec3 lit = base.rgb * light + emission.rgb + fragEmission;
            float d = fogDensity * max(eyeDistance - fogStart, 0.0);
            float fog = clamp(1.0 - exp(-d * d), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), base.a);
        }
        """;

    public const int MaxPointLights = 4;

    /// <summary>The shadow map's depth pass: only depth is written, so the colour costs nothing.</summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
