namespace Hushfire.Engine.Desktop;

/// <summary>The host's own GLSL 3.30 programs: meshes, shadows, sky, depth-normals, post-processing, UI.</summary>
internal static class BuiltinShaders
{
    /// <summary>Vertex stage of meshes; INSTANCED takes the model matrix per instance.</summary>
    public const string MeshVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 12) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform mat4 viewMatrix;
        uniform vec4 _MainTex_ST;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec2 uv;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragShadowPos;
        out vec3 viewNormal;
        out float viewDepth;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        #else
            mat4 model = matModel;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            vec4 wp = model * vec4(vertexPosition, 1.0);
            fragPosition = wp.xyz;
            vec4 st = _MainTex_ST;
            if (st.x == 0.0 && st.y == 0.0) st = vec4(1.0, 1.0, 0.0, 0.0);
            fragTexCoord = vertexTexCoord * st.xy + st.zw;
            uv = fragTexCoord;
            fragColor = vertexColor;
            // rotation times scale: the inverse transpose is the matrix over the squared scale
            mat3 m = mat3(model);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = normalize(m * (vertexNormal / max(s2, vec3(1e-8))));
        #ifdef SHADOWS
            fragShadowPos = lightVP * wp;
        #else
            fragShadowPos = vec4(0.0);
        #endif
        #ifdef DEPTH_NORMALS
            vec4 vp = viewMatrix * wp;
            viewNormal = normalize(mat3(viewMatrix) * fragNormal);
            viewDepth = vp.z;
        #else
            viewNormal = vec3(0.0);
            viewDepth = 0.0;
        #endif
        }
        """;

    /// <summary>
    /// Lit or unlit surfaces: sun with shadow map, hemisphere ambient, point and spot lights, fog.
    /// Each draw takes the variant it needs (LIT, TEXTURED, RECEIVE_SHADOWS, FOG 1 to 3 for the fog's
    /// mode (linear, exponential, squared), SPOTS when a spot light is among its lights, POINT_LIGHTS n for
    /// its n nearest lights): a software rasteriser runs both sides of a branch, so code a draw does
    /// not need is left out instead of skipped.
    /// </summary>
    public const string SurfaceFragment = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragShadowPos;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        #ifdef RECEIVE_SHADOWS
        uniform sampler2DShadow shadowMap;
        #endif
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        uniform vec4 pointPos[8];
        uniform vec4 pointColor[8];
        uniform vec4 spotDir[8];
        out vec4 finalColor;

        #ifdef RECEIVE_SHADOWS
        float shadowAt(vec3 n)
        {
            vec3 p = fragShadowPos.xyz / fragShadowPos.w * 0.5 + 0.5;
            if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - max(dot(n, -sunDir), 0.0)), 0.0012);
            float z = p.z - bias;
            // a filtered compare and a rotated ring of four more soften the edge over about 5 x 5 texels;
            // every fragment takes all five, so near and far ground are shaded alike
            float sum = texture(shadowMap, vec3(p.xy, z));
            sum += texture(shadowMap, vec3(p.xy + vec2(-1.6, -0.6) * shadowTexel, z))
                 + texture(shadowMap, vec3(p.xy + vec2(0.6, -1.6) * shadowTexel, z))
                 + texture(shadowMap, vec3(p.xy + vec2(1.6, 0.6) * shadowTexel, z))
                 + texture(shadowMap, vec3(p.xy + vec2(-0.6, 1.6) * shadowTexel, z));
            return mix(1.0, sum * 0.2, shadowStrength);
        }
        #endif

        void main()
        {
            vec4 albedo = _Color * fragColor;
        #ifdef TEXTURED
            albedo *= texture(texture0, fragTexCoord);
        #endif
            vec3 col = albedo.rgb;
        #ifdef LIT
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -sunDir), 0.0);
        #ifdef RECEIVE_SHADOWS
            float sh = ndl > 0.0 ? shadowAt(n) : 1.0;
        #else
            float sh = 1.0;
        #endif
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * ndl * sh;
        #ifdef POINT_LIGHTS
            for (int i = 0; i < POINT_LIGHTS; i++)
            {
                vec3 d = pointPos[i].xyz - fragPosition;
                float dist = length(d);
                vec3 l = d / max(dist, 1e-4);
                float att = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
                att *= att;
        #ifdef SPOTS
                if (spotDir[i].w > -1.5) att *= smoothstep(spotDir[i].w, spotDir[i].w + 0.05, dot(-l, spotDir[i].xyz));
        #endif
                light += pointColor[i].rgb * max(dot(n, l), 0.0) * att;
            }
        #endif
            col = albedo.rgb * light;
            // a soft shoulder: bright sunlit surfaces keep their colour instead of clipping to white
            vec3 over = max(col - 0.75, 0.0);
            col = min(col, 0.75) + 0.25 * (1.0 - exp(-over * 4.0));
        #endif
        #ifdef FOG
            float dist = length(viewPos - fragPosition);
        #if FOG == 1
            float f = (dist - fogParams.y) / max(fogParams.z - fogParams.y, 1e-4);
        #elif FOG == 2
            float f = 1.0 - exp(-fogParams.w * dist);
        #else
            float k = fogParams.w * dist;
            float f = 1.0 - exp(-k * k);
        #endif
            col = mix(col, fogColor.rgb, clamp(f, 0.0, 1.0));
        #endif
            finalColor = vec4(col, albedo.a);
        }
        """;

    /// <summary>Vertex stage of the shadow map: position only.</summary>
    public const string DepthVertex = """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 12) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    public const string DepthOnlyFragment = """
        void main() { }
        """;

    /// <summary>View-space normal in RG, linear depth over the far plane in BA (16 bits).</summary>
    public const string DepthNormalsFragment = """
        in vec3 viewNormal;
        in float viewDepth;
        uniform float farPlane;
        out vec4 finalColor;
        vec2 encodeRG(float v)
        {
            vec2 enc = fract(vec2(1.0, 255.0) * v);
            enc.x -= enc.y / 255.0;
            return enc;
        }
        void main()
        {
            vec3 n = normalize(viewNormal);
            finalColor = vec4(n.xy * 0.5 + 0.5, encodeRG(clamp(viewDepth / farPlane, 0.0, 0.9999)));
        }
        """;

    /// <summary>Vertex stage of full-screen draws; shaders read `uv` (0,0 at the bottom left).</summary>
    public const string BlitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 uv;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            uv = vertexTexCoord;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string CopyFragment = """
        in vec2 uv;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, uv); }
        """;

    /// <summary>The sky: a gradient over the view direction.</summary>
    public const string SkyFragment = """
        in vec2 uv;
        uniform vec3 camF;
        uniform vec3 camR;
        uniform vec3 camU;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(camF + (uv.x * 2.0 - 1.0) * camR + (uv.y * 2.0 - 1.0) * camU);
            float y = d.y;
            vec3 c = y > 0.0 ? mix(skyHorizon, skyTop, pow(clamp(y, 0.0, 1.0), 0.55)) : mix(skyHorizon, skyBottom, pow(clamp(-y, 0.0, 1.0), 0.35));
            // the sun: a bright disc with a glow around it, only above the horizon
            float s = max(dot(d, -sunDir), 0.0);
            float above = smoothstep(-0.02, 0.02, y);
            c += sunColor * above * (smoothstep(0.9990, 0.9995, s) * 0.9 + pow(s, 48.0) * 0.35 + pow(s, 6.0) * 0.06);
            finalColor = vec4(min(c, vec3(1.0)), 1.0);
        }
        """;

    const string LinearDepth = """
        uniform sampler2D _CameraDepthTexture;
        uniform vec2 nearFar;
        float linearDepth(vec2 p)
        {
            float d = texture(_CameraDepthTexture, p).r * 2.0 - 1.0;
            float n = nearFar.x, f = nearFar.y;
            return 2.0 * n * f / (f + n - d * (f - n));
        }
        """;

    /// <summary>Depth of field: a gather over a golden-angle disc sized by the thin-lens circle of confusion.</summary>
    public const string DepthOfFieldFragment = LinearDepth + """
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec4 dofParams;   // focus distance, f-number, focal length (m), largest radius (px)
        uniform vec2 texel;
        uniform float screenHeight;
        out vec4 finalColor;
        float coc(float d)
        {
            float f = dofParams.z;
            float s = max(dofParams.x, f + 1e-3);
            float c = abs(f * f * (d - s) / (dofParams.y * max(d, 1e-3) * (s - f)));
            return min(c / 0.024 * screenHeight, dofParams.w);
        }
        void main()
        {
            float d0 = linearDepth(uv);
            float r0 = coc(d0);
            vec3 acc = texture(texture0, uv).rgb;
            float wsum = 1.0;
            const int N = 24;
            for (int i = 0; i < N; i++)
            {
                float a = float(i) * 2.39996;
                float rr = sqrt((float(i) + 0.5) / float(N));
                vec2 suv = uv + vec2(cos(a), sin(a)) * rr * r0 * texel;
                float ds = linearDepth(suv);
                // a sharp thing in front must not smear over a blurred background
                float w = ds < d0 ? clamp(coc(ds) / max(r0, 1e-3), 0.0, 1.0) : 1.0;
                acc += texture(texture0, suv).rgb * w;
                wsum += w;
            }
            finalColor = vec4(acc / wsum, 1.0);
        }
        """;

    /// <summary>Camera motion blur: each pixel smeared along its screen motion since the last frame.</summary>
    public const string MotionBlurFragment = LinearDepth + """
        in vec2 uv;
        uniform sampler2D texture0;
        uniform mat4 invViewProj;
        uniform mat4 prevViewProj;
        uniform float intensity;
        uniform float clampLength;
        out vec4 finalColor;
        void main()
        {
            float z = texture(_CameraDepthTexture, uv).r * 2.0 - 1.0;
            vec4 world = invViewProj * vec4(uv * 2.0 - 1.0, z, 1.0);
            world /= world.w;
            vec4 prev = prevViewProj * world;
            vec2 prevUv = prev.xy / prev.w * 0.5 + 0.5;
            vec2 vel = (uv - prevUv) * intensity;
            float len = length(vel);
            if (len > clampLength) vel *= clampLength / len;
            vec3 acc = vec3(0.0);
            for (int i = 0; i < 8; i++) acc += texture(texture0, uv - vel * (float(i) / 7.0 - 0.5)).rgb;
            finalColor = vec4(acc / 8.0, 1.0);
        }
        """;

    /// <summary>
    /// Edge smoothing on the finished picture: where the luma of the four neighbours differs, the pixel
    /// is blended with the one across the edge; flat areas are left alone.
    /// </summary>
    public const string EdgeSmoothFragment = """
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            ivec2 p = ivec2(uv * vec2(textureSize(texture0, 0)));
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lN = luma(texelFetch(texture0, p + ivec2(0, 1), 0).rgb);
            float lS = luma(texelFetch(texture0, p - ivec2(0, 1), 0).rgb);
            float lE = luma(texelFetch(texture0, p + ivec2(1, 0), 0).rgb);
            float lW = luma(texelFetch(texture0, p - ivec2(1, 0), 0).rgb);
            float lM = luma(m);
            float lo = min(lM, min(min(lN, lS), min(lE, lW)));
            float hi = max(lM, max(max(lN, lS), max(lE, lW)));
            float range = hi - lo;
            if (range < max(0.05, hi * 0.15)) { finalColor = vec4(m, 1.0); return; }
            // blend across the edge: towards the neighbour on the far side of the steeper gradient
            bool horizontal = abs(lN + lS - 2.0 * lM) >= abs(lE + lW - 2.0 * lM);
            vec2 step = horizontal ? vec2(0.0, texel.y) : vec2(texel.x, 0.0);
            float g1 = horizontal ? lS - lM : lW - lM;
            float g2 = horizontal ? lN - lM : lE - lM;
            if (abs(g1) > abs(g2)) step = -step;
            // the sample half a pixel over is already half this pixel and half its neighbour
            float blend = smoothstep(0.0, 1.0, clamp(abs((lN + lS + lE + lW) * 0.25 - lM) / range * 2.0, 0.0, 1.0));
            finalColor = vec4(mix(m, texture(texture0, uv + step * 0.5).rgb, blend), 1.0);
        }
        """;

    /// <summary>Lens distortion, chromatic aberration, colour adjustments and vignette in one pass.</summary>
    public const string UberFragment = """
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec4 lens;         // intensity, x multiplier, y multiplier, scale
        uniform vec2 lensCenter;
        uniform float chroma;
        uniform float exposure;    // multiplier
        uniform float contrast;    // factor
        uniform float saturation;  // factor
        uniform float hueShift;    // radians
        uniform vec4 colorFilter;
        uniform vec4 vignetteColor;
        uniform vec4 vignette;     // intensity, smoothness, rounded, aspect
        uniform vec2 vignetteCenter;
        out vec4 finalColor;
        vec2 distort(vec2 p)
        {
            if (lens.x == 0.0) return p;
            vec2 d = (p - lensCenter) / lens.w;
            vec2 dm = d * vec2(lens.y, lens.z);
            float r2 = dot(dm, dm);
            return lensCenter + d * (1.0 - lens.x * 0.6 * r2);
        }
        vec3 sampleAt(vec2 p)
        {
            if (p.x < 0.0 || p.y < 0.0 || p.x > 1.0 || p.y > 1.0) return vec3(0.0);
            return texture(texture0, p).rgb;
        }
        void main()
        {
            vec2 p = distort(uv);
            vec3 c;
            if (chroma > 0.0)
            {
                vec2 dir = (p - 0.5) * chroma * 0.03;
                c = vec3(sampleAt(p - dir).r, sampleAt(p).g, sampleAt(p + dir).b);
            }
            else c = sampleAt(p);
            c *= exposure;
            c = (c - 0.5) * contrast + 0.5;
            c *= colorFilter.rgb;
            if (hueShift != 0.0)
            {
                const vec3 k = vec3(0.57735);
                float ca = cos(hueShift);
                c = c * ca + cross(k, c) * sin(hueShift) + k * dot(k, c) * (1.0 - ca);
            }
            float lum = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(lum), c, saturation);
            if (vignette.x > 0.0)
            {
                vec2 d = abs(uv - vignetteCenter) * vignette.x;
                if (vignette.z > 0.5) d.x *= vignette.w;
                float f = pow(clamp(1.0 - dot(d, d), 0.0, 1.0), vignette.y * 5.0 + 0.01);
                c = mix(vignetteColor.rgb, c, f);
            }
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    /// <summary>UI graphics drawn in grey (the greyscale effect).</summary>
    public const string GreyscaleFragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float amount;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(l), amount), c.a);
        }
        """;

    public static string Version(string body, params string[] defines)
    {
        var sb = new System.Text.StringBuilder("#version 330\n");
        foreach (var d in defines) sb.Append("#define ").Append(d).Append('\n');
        sb.Append(body);
        return sb.ToString();
    }

    /// <summary>Puts defines after a source's #version line (or adds one).</summary>
    public static string WithDefines(string source, params string[] defines)
    {
        var lines = source.Replace("\r\n", "\n").Split('\n').ToList();
        int at = lines.FindIndex(l => l.TrimStart().StartsWith("#version", StringComparison.Ordinal));
        if (at < 0) { lines.Insert(0, "#version 330"); at = 0; }
        foreach (var d in defines.Reverse()) lines.Insert(at + 1, "#define " + d);
        return string.Join('\n', lines);
    }
}
