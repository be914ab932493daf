namespace Engine.Raylib.Rendering;

/// <summary>GLSL 330 sources of the built-in programs. Attribute and matrix names are raylib's defaults.</summary>
internal static class ShaderSources
{
    // Repeated meshes draw instanced: each instance brings its model matrix as an attribute and mvp is then the
    // view-projection alone.
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 _MainTex_ST;
        uniform float u_Instanced;

        out vec3 fragWorldPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        // the light's clip position; interpolating it is exact (it is affine in the world position) and spares
        // every fragment a matrix product
        out vec4 fragLightPos;
        uniform mat4 u_LightVP;

        void main()
        {
            vec4 st = _MainTex_ST;
            if (st.x == 0.0 && st.y == 0.0) st = vec4(1.0, 1.0, 0.0, 0.0);
            fragTexCoord = vertexTexCoord * st.xy + st.zw;
            fragColor = vertexColor;
            if (u_Instanced > 0.5)
            {
                vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
                fragWorldPos = world.xyz;
                // cofactors: the inverse transpose up to a scale, which the fragment stage normalises away
                mat3 m = mat3(instanceTransform);
                mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
                fragNormal = cof * vertexNormal * sign(dot(m[0], cross(m[1], m[2])));
                gl_Position = mvp * world;
            }
            else
            {
                fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
                fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            fragLightPos = u_LightVP * vec4(fragWorldPos, 1.0);
        }
        """;

    // Lambert from one directional light, hemisphere ambient, a little rim light. What a material does not use is
    // left out at compile time: TEXTURED (its own texture; without one it reads white), SHADOW_READ (the map's
    // read), RIM, FOG; RUNTIME_SWITCHES keeps the uniform tests
    // for the program that serves every material. The markers take the GLSL of the lit features the program
    // registered (see ShaderPrograms.AddLitFeature).
    public const string LitFragmentTemplate = """
        #version 330
        //@defines
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec4 fragColor;

        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        uniform vec4 _Color;
        uniform vec4 _EmissionColor;
        #ifdef RIM
        uniform float _RimStrength;
        #endif
        //@declarations

        uniform vec3 u_LightDir;
        uniform vec3 u_LightColor;
        uniform vec3 u_AmbientSky;
        uniform vec3 u_AmbientEquator;
        uniform vec3 u_AmbientGround;
        uniform vec3 u_CameraPos;
        #ifdef FOG
        uniform vec4 u_Fog;
        uniform vec3 u_FogColor;
        #endif

        out vec4 finalColor;

        #ifdef SHADOW_READ
        in vec4 fragLightPos;
        #ifdef SHADOW_COMPARE
        uniform sampler2DShadow texture1;
        #else
        uniform sampler2D texture1;
        #endif
        uniform float u_ShadowStrength;
        uniform float u_ShadowTexel;
        uniform float u_ReceiveShadows;

        float Shadow(vec3 n)
        {
        #ifdef RUNTIME_SWITCHES
            if (u_ShadowStrength <= 0.0 || u_ReceiveShadows < 0.5) return 0.0;
        #endif
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 0.0;
            float bias = max(0.004 * (1.0 - dot(n, -u_LightDir)), 0.0008);
        #ifdef SHADOW_COMPARE
            // one read compares the four nearest texels and blends the answers: a soft edge for the price of one
            // tap, where the plain path below pays nine
            return (1.0 - texture(texture1, vec3(p.xy, p.z - bias))) * u_ShadowStrength;
        #else
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
            {
                for (int y = -1; y <= 1; y++)
                {
                    float d = texture(texture1, p.xy + vec2(x, y) * u_ShadowTexel).r;
                    lit += p.z - bias > d ? 0.0 : 1.0;
                }
            }
            return (1.0 - lit / 9.0) * u_ShadowStrength;
        #endif
        }
        #endif

        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * fragColor * _Color;
        #else
            vec4 base = fragColor * _Color;
        #endif
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -u_LightDir), 0.0);
        #ifdef SHADOW_READ
            ndl = ndl * (1.0 - Shadow(n));
        #endif
            float up = n.y;
            vec3 ambient = up >= 0.0 ? mix(u_AmbientEquator, u_AmbientSky, up) : mix(u_AmbientEquator, u_AmbientGround, -up);
            vec3 light = ambient + u_LightColor * ndl;
            //@light
        #ifdef RIM
            vec3 toEye = normalize(u_CameraPos - fragWorldPos);
            // a cube by hand: a software rasteriser's pow is an exp2 of a log2, dear at every fragment
            float facing = 1.0 - max(dot(n, toEye), 0.0);
            float rim = facing * facing * facing * _RimStrength;
            vec3 rgb = base.rgb * light + rim * (ambient + u_LightColor) * 0.5 + _EmissionColor.rgb;
        #else
            vec3 rgb = base.rgb * light + _EmissionColor.rgb;
        #endif
        #ifdef FOG
        #ifdef RUNTIME_SWITCHES
            if (u_Fog.x > 0.5)
        #endif
            {
                float d = length(u_CameraPos - fragWorldPos);
                float f = clamp((d - u_Fog.y) / max(u_Fog.z - u_Fog.y, 0.0001), 0.0, 1.0);
                rgb = mix(rgb, u_FogColor, f);
            }
        #endif
            //@color
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>The lit fragment program serving every material: all its parts, switched by uniforms.</summary>
    public static string LitFragment { get; } = LitFragmentWith([]);

    // The lit vertex stage of one variant: INSTANCED takes each instance's model matrix as an attribute (mvp is then
    // the view-projection alone), else the model matrix uniform; TEXTURED passes texture coordinates, SHADOW_READ
    // the light's clip position.
    public const string LitVertexTemplate = """
        #version 330
        //@defines
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        uniform vec4 _MainTex_ST;
        out vec2 fragTexCoord;
        #endif
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif

        uniform mat4 mvp;

        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        #ifdef SHADOW_READ
        // the light's clip position; interpolating it is exact (it is affine in the world position) and spares
        // every fragment a matrix product
        out vec4 fragLightPos;
        uniform mat4 u_LightVP;
        #endif

        void main()
        {
        #ifdef TEXTURED
            vec4 st = _MainTex_ST;
            if (st.x == 0.0 && st.y == 0.0) st = vec4(1.0, 1.0, 0.0, 0.0);
            fragTexCoord = vertexTexCoord * st.xy + st.zw;
        #endif
            fragColor = vertexColor;
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorldPos = world.xyz;
            // cofactors: the inverse transpose up to a scale, which the fragment stage normalises away
            mat3 m = mat3(instanceTransform);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = cof * vertexNormal * sign(dot(m[0], cross(m[1], m[2])));
            gl_Position = mvp * world;
        #else
            fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        #ifdef SHADOW_READ
            fragLightPos = u_LightVP * vec4(fragWorldPos, 1.0);
        #endif
        }
        """;

    // The shadow pass's vertex stage: the position alone, per instance with INSTANCED.
    public const string DepthVertexTemplate = """
        #version 330
        //@defines
        in vec3 vertexPosition;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;

        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    /// <summary>A template with <c>#define</c> lines for <paramref name="defines"/> at its marker.</summary>
    public static string WithDefines(string template, IEnumerable<string> defines) =>
        template.Replace("//@defines", string.Join("\n", defines.Select(d => "#define " + d)), StringComparison.Ordinal);

    /// <summary>
    /// The lit fragment program serving every material (every part in, switched by uniforms) with each feature's
    /// declarations and steps at their markers; with <paramref name="compareSampling"/>, the shadow map is read
    /// through a comparing sampler.
    /// </summary>
    public static string LitFragmentWith(IReadOnlyList<Engine.Rendering.LitFeature> features, bool compareSampling = false) =>
        LitVariantFragment(features, ["TEXTURED", "SHADOW_READ", "RIM", "FOG", "RUNTIME_SWITCHES"], compareSampling);

    /// <summary>
    /// One variant of the lit fragment program: only <paramref name="features"/> spliced in, and the parts
    /// <paramref name="defines"/> names (TEXTURED, SHADOW_READ, RIM, FOG, RUNTIME_SWITCHES).
    /// </summary>
    public static string LitVariantFragment(IReadOnlyList<Engine.Rendering.LitFeature> features, IEnumerable<string> defines,
        bool compareSampling)
    {
        ArgumentNullException.ThrowIfNull(features);
        var all = compareSampling ? defines.Append("SHADOW_COMPARE") : defines;
        return WithDefines(LitFragmentTemplate, all)
            .Replace("//@declarations", Join(features, f => f.Declarations), StringComparison.Ordinal)
            .Replace("//@light", Join(features, f => f.Light), StringComparison.Ordinal)
            .Replace("//@color", Join(features, f => f.Color), StringComparison.Ordinal);
    }

    private static string Join(IReadOnlyList<Engine.Rendering.LitFeature> features, Func<Engine.Rendering.LitFeature, string> part) =>
        string.Join("\n", features.Select(f => "// " + f.Name + "\n" + part(f)));

    public const string UnlitFragment = """
        #version 330
        in vec3 fragWorldPos;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 _TintColor;

        out vec4 finalColor;

        void main()
        {
            vec4 tint = _TintColor;
            if (tint == vec4(0.0)) tint = vec4(1.0);
            finalColor = texture(texture0, fragTexCoord) * fragColor * _Color * tint;
        }
        """;
}
