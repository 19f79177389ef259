namespace Rolvia.Desktop.Rendering;

/// <summary>GLSL 330 sources. Attribute names are raylib's, so its fixed attribute slots line up.</summary>
internal static class Shaders
{
    public const int MaxPointLights = 8;

    /// <summary>
    /// Shared by the lit pass and (with DEPTH_ONLY) the shadow pass; INSTANCED reads the placement per
    /// instance. The lit fragment shader is compiled per variant (see <see cref="LitVariant"/>): a software
    /// renderer runs both sides of every branch, so a switch left to a uniform would cost every pixel.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragShadowPos;
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // The cofactor matrix is the inverse's transpose times the determinant: once normalised
            // (and turned by the determinant's sign) the same normal, without inverting per vertex.
            mat3 m = mat3(instanceTransform);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = normalize(cof * vertexNormal) * sign(dot(m[0], cof[0]));
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        #ifdef SHADOWS
            fragShadowPos = lightVP * world;
        #endif
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Colour grading shared by the lit and sky shaders.</summary>
    private const string Grade = """
        uniform vec4 grading;      // exposure, contrast, saturation, unused
        uniform vec3 gradingTint;
        vec3 grade(vec3 c)
        {
            c *= grading.x;
            c = (c - 0.5) * grading.y + 0.5;
            float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(l), c, grading.z);
            return clamp(c * gradingTint, 0.0, 1.0);
        }
        """;

    public static readonly string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragShadowPos;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec4 uvTransform;   // scale xy, offset zw
        uniform float alphaCutoff;
        uniform int additive;
        uniform vec2 surface;       // smoothness, metallic
        uniform vec3 viewPos;
        uniform vec3 sunDir;        // the way the sunlight travels
        uniform vec3 sunColor;
        uniform vec3 ambientTop;
        uniform vec3 ambientHorizon;
        uniform vec3 ambientBottom;
        uniform int pointCount;
        uniform vec4 pointPosRange[8];
        uniform vec4 pointColor[8];
        uniform vec3 fogColor;
        uniform vec3 fogParams;     // density, start, end
        uniform sampler2DShadow shadowMap;
        uniform vec2 shadowInfo;    // on (0/1), texel size
        out vec4 finalColor;
        """ + Grade + """

        float shadowAt(vec3 n)
        {
            vec3 p = fragShadowPos.xyz / fragShadowPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, -sunDir), 0.0, 1.0);
            float bias = 0.0012 + 0.004 * slope;
            float t = shadowInfo.y;
            float z = p.z - bias;
            // Each tap compares and blends the four nearest texels, so edges come out soft, not stepped.
            float lit = 0.0;
            lit += texture(shadowMap, vec3(p.xy + vec2(-0.7, -0.7) * t, z));
            lit += texture(shadowMap, vec3(p.xy + vec2( 0.7, -0.7) * t, z));
            lit += texture(shadowMap, vec3(p.xy + vec2(-0.7,  0.7) * t, z));
            lit += texture(shadowMap, vec3(p.xy + vec2( 0.7,  0.7) * t, z));
            return lit * 0.25;
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw) * colDiffuse * fragColor;
        #ifdef CUTOUT
            // Only cut-out materials get a discard: it keeps the renderer from rejecting hidden pixels early.
            if (base.a < alphaCutoff) discard;
        #endif
            vec3 col = base.rgb;
        #ifndef UNLIT
            {
                vec3 n = normalize(fragNormal);
                // The view mirrors the world, so the side GL calls front is the back of our triangles.
                if (gl_FrontFacing) n = -n;
                vec3 v = normalize(viewPos - fragPosition);
                float up = n.y;
                vec3 amb = up >= 0.0 ? mix(ambientHorizon, ambientTop, up) : mix(ambientHorizon, ambientBottom, -up);
                float shininess = mix(6.0, 180.0, surface.x);
                vec3 specTint = mix(vec3(1.0), base.rgb, surface.y);
                float specAmount = surface.x * mix(0.5, 1.0, surface.y);
                vec3 l = -sunDir;
                float ndl = max(dot(n, l), 0.0);
        #ifdef SHADOWS
                float sh = ndl > 0.0 ? shadowAt(n) : 1.0;
        #else
                float sh = 1.0;
        #endif
                vec3 h = normalize(l + v);
                float spec = ndl > 0.0 ? pow(max(dot(n, h), 0.0), shininess) * specAmount : 0.0;
                vec3 diffuseLight = amb * (1.0 - 0.6 * surface.y) + sunColor * ndl * sh;
                vec3 specLight = sunColor * spec * sh;
                for (int i = 0; i < 8; i++)
                {
                    if (i >= pointCount) break;
                    vec3 d = pointPosRange[i].xyz - fragPosition;
                    float dist = length(d);
                    float range = pointPosRange[i].w;
                    if (dist >= range) continue;
                    vec3 pl = d / max(dist, 1e-4);
                    float k = 1.0 - dist / range;
                    float att = k * k;
                    float pndl = max(dot(n, pl), 0.0);
                    diffuseLight += pointColor[i].rgb * pndl * att;
                    vec3 ph = normalize(pl + v);
                    specLight += pointColor[i].rgb * pow(max(dot(n, ph), 0.0), shininess) * specAmount * att * step(0.0, pndl);
                }
                col = base.rgb * diffuseLight + specTint * specLight;
            }
        #endif
            col += emission;
        #if FOG_MODE > 0
            {
                float dist = length(viewPos - fragPosition);
            #if FOG_MODE == 1
                float vis = clamp((fogParams.z - dist) / max(fogParams.z - fogParams.y, 1e-4), 0.0, 1.0);
            #elif FOG_MODE == 2
                float vis = exp(-fogParams.x * dist);
            #else
                float e = fogParams.x * dist;
                float vis = exp(-e * e);
            #endif
                col = additive == 1 ? col * vis : mix(fogColor, col, vis);
            }
        #endif
            finalColor = vec4(grade(col), base.a);
        }
        """;

    /// <summary>
    /// Drawn on a quad over the camera's area; the ray of each pixel picks the gradient. The ray is
    /// made at the corners (it is linear across the screen) and only normalised per pixel; SUN and
    /// PANORAMA compile in the sun disc and the painted sky, so a sky without them does not pay for them.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;       // horizontal and vertical
        uniform int ortho;
        out vec3 ray;
        void main()
        {
            vec2 s = vec2(vertexTexCoord.x * 2.0 - 1.0, 1.0 - vertexTexCoord.y * 2.0);
            ray = ortho == 1 ? camForward : camForward + camRight * s.x * tanHalf.x + camUp * s.y * tanHalf.y;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public static readonly string SkyFragment = """
        #version 330
        in vec3 ray;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec4 sunDisc;       // colour, alpha = strength
        uniform vec3 sunDirection;  // toward the sun
        uniform float sunCos;
        #ifdef CUBE
        uniform samplerCube panorama;
        #else
        uniform sampler2D panorama;
        #endif
        uniform float flash;
        out vec4 finalColor;
        """ + Grade + """

        void main()
        {
            vec3 dir = normalize(ray);
            float y = dir.y;
            // One power for either half of the sky: a software renderer would work out both branches.
            bool above = y >= 0.0;
            vec3 c = mix(skyHorizon, above ? skyTop : skyBottom, pow(clamp(abs(y), 0.0, 1.0), above ? 0.55 : 0.45));
        #ifdef SUN
            float d = dot(dir, sunDirection);
            {
                float disc = smoothstep(sunCos - 0.0004, sunCos + 0.0004, d);
                float glow = pow(max(d, 0.0), 220.0) * 0.55 + pow(max(d, 0.0), 12.0) * 0.12;
                c = mix(c, sunDisc.rgb, clamp(disc * sunDisc.a, 0.0, 1.0)) + sunDisc.rgb * glow * sunDisc.a;
            }
        #endif
        #ifdef PANORAMA
            {
            #ifdef CUBE
                vec4 p = textureLod(panorama, dir, 0.0);
            #else
                // u runs round the compass from +z toward +x, v from the zenith down.
                vec2 uv = vec2(atan(dir.x, dir.z) * 0.15915494 + 0.5, acos(clamp(y, -1.0, 1.0)) * 0.31830989);
                vec4 p = textureLod(panorama, uv, 0.0);
            #endif
                c = mix(c, p.rgb, p.a);
            }
        #endif
            c += vec3(0.55, 0.6, 0.75) * flash;
            finalColor = vec4(grade(c), 1.0);
        }
        """;


    /// <summary>One direction of a separable blur; run twice (across, then down).</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 direction;     // one texel along the blur axis, times the spread
        out vec4 finalColor;
        void main()
        {
            vec4 sum = texture(texture0, fragTexCoord) * 0.2270270270;
            sum += texture(texture0, fragTexCoord + direction * 1.3846153846) * 0.3162162162;
            sum += texture(texture0, fragTexCoord - direction * 1.3846153846) * 0.3162162162;
            sum += texture(texture0, fragTexCoord + direction * 3.2307692308) * 0.0702702703;
            sum += texture(texture0, fragTexCoord - direction * 3.2307692308) * 0.0702702703;
            finalColor = vec4(sum.rgb, 1.0) * fragColor;
        }
        """;

    /// <summary>
    /// Fast approximate antialiasing over the finished picture: where the brightness changes across
    /// a pixel, it samples along the edge and blends, unless that would step outside the local range.
    /// </summary>
    public const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;         // one texel of the source picture
        out vec4 finalColor;
        void main()
        {
            vec3 luma = vec3(0.299, 0.587, 0.114);
            vec3 rgbM = texture(texture0, fragTexCoord).rgb;
            float lNW = dot(texture(texture0, fragTexCoord + vec2(-1.0, -1.0) * texel).rgb, luma);
            float lNE = dot(texture(texture0, fragTexCoord + vec2(1.0, -1.0) * texel).rgb, luma);
            float lSW = dot(texture(texture0, fragTexCoord + vec2(-1.0, 1.0) * texel).rgb, luma);
            float lSE = dot(texture(texture0, fragTexCoord + vec2(1.0, 1.0) * texel).rgb, luma);
            float lM = dot(rgbM, luma);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * (0.25 / 8.0), 1.0 / 128.0);
            float rcpMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcpMin, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
        #ifdef LITE
            finalColor = vec4(a, 1.0) * fragColor;
        #else
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lB = dot(b, luma);
            finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0) * fragColor;
        #endif
        }
        """;
}
