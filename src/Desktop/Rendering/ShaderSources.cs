/*
 * Holds the GLSL text the renderer's programs are built from, as constant strings in vertex and
 * fragment pairs. In each pair the vertex stage's outputs must match the fragment stage's inputs
 * in name and type, or the program will not link. The lit pair depends on an earlier pass: its
 * shadowMap must already hold depths drawn from the sun, and lightVP must be the matrix they were
 * drawn with. The sky and water shaders repeat one gradient formula, and the lit and water shaders
 * one fog formula, so a change to either belongs in both places.
 */
namespace Desktop;

/// <summary>The renderer's GLSL 330 programs.</summary>
public static class ShaderSources
{
    // Light and fog are worked out per vertex: under software GL the fragment stage is where a
    // frame's time goes, so it only adds the sun's shadow and the ground's grain.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform int stitch;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform float fogDensity;
        uniform float specular;
        uniform float emissive;
        uniform float snowCover;
        uniform float wetness;
        out vec3 fragAmbient;
        out vec3 fragSun;
        out vec4 fragLight;
        out vec2 fragGround;
        out float fragFog;
        out float fragAlpha;
        void main() {
            vec3 pos = vertexPosition;
            float alpha = vertexColor.a;
            // The ground (256 set): a vertex on a half-edge drawn at the next coarser level (its bit
            // set) moves to the place it carries, the coarser level's vertex before it; the colour's
            // alpha says the half-edge, 255 less 1 + its bit's number.
            if (stitch != 0) {
                int edge = 255 - int(vertexColor.a * 255.0 + 0.5);
                if (edge > 0 && (stitch & (1 << (edge - 1))) != 0)
                    pos = edge <= 4 ? vec3(vertexTexCoord.y, vertexTexCoord.x, pos.z) : vec3(pos.x, vertexTexCoord.x, vertexTexCoord.y);
                alpha = 1.0;
            }
            vec4 wp = matModel * vec4(pos, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vec3 base = vertexColor.rgb * colDiffuse.rgb;
            // Snow settles on what faces up; wet ground is darker.
            if (snowCover > 0.0) base = mix(base, vec3(0.90, 0.92, 0.96), snowCover * clamp((n.y - 0.55) * 3.0, 0.0, 1.0));
            base *= 1.0 - 0.22 * wetness;
            float ndl = max(dot(n, sunDir), 0.0);
            fragAmbient = base * mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 toEye = viewPos - wp.xyz;
            float dist = length(toEye);
            vec3 sun = base * ndl;
            if (specular > 0.0 && ndl > 0.0) sun += vec3(specular * pow(max(dot(n, normalize(toEye / dist + sunDir)), 0.0), 40.0));
            fragSun = sunColor * sun;
            // A lamp that is on shows its own colour whatever the light.
            fragAmbient = mix(fragAmbient, base, emissive);
            fragSun *= 1.0 - emissive;
            // Lift the sample point off the surface along the normal: no self-shadow speckles.
            fragLight = lightVP * vec4(wp.xyz + n * 0.06, 1.0);
            fragGround = wp.xz;
            fragFog = exp(-(dist * fogDensity) * (dist * fogDensity));
            fragAlpha = alpha * colDiffuse.a;
            gl_Position = mvp * vec4(pos, 1.0);
        }
        """;

    /// <summary>
    /// Only the sun's part is scaled by the shadow, so ambient light stays, and a pixel with no
    /// sunlight skips the four texture reads. A point outside the shadow map keeps lit at 1. The
    /// 0.0006 taken off the depth stops a surface from shadowing itself. Each read adds 1 when the
    /// stored depth is not nearer than the point: with two of four passing and shadowStrength 0.6,
    /// lit is 1 - 0.6 * 0.5 = 0.7. Grain shifts brightness by at most half its value either way,
    /// and fragFog runs from 1 (clear) to 0 (all fog).
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragAmbient;
        in vec3 fragSun;
        in vec4 fragLight;
        in vec2 fragGround;
        in float fragFog;
        in float fragAlpha;
        uniform vec3 fogColor;
        uniform sampler2D shadowMap;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform float grain;
        out vec4 finalColor;

        // A sine-free hash: cheaper than the usual fract(sin(...)) on a CPU rasteriser.
        float hash(vec2 p) { vec3 q = fract(vec3(p.xyx) * 0.1031); q += dot(q, q.yzx + 33.33); return fract((q.x + q.y) * q.z); }
        float vnoise(vec2 p) {
            vec2 i = floor(p); vec2 f = fract(p); f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }
        void main() {
            float lit = 1.0;
            if (shadowStrength > 0.0 && fragSun != vec3(0.0)) {
                vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
                if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0) {
                    float z = p.z - 0.0006;
                    float o = shadowTexel * 0.75;
                    float s = step(z, texture(shadowMap, p.xy + vec2(-o, -o)).r) + step(z, texture(shadowMap, p.xy + vec2(o, -o)).r)
                            + step(z, texture(shadowMap, p.xy + vec2(-o, o)).r) + step(z, texture(shadowMap, p.xy + vec2(o, o)).r);
                    lit = 1.0 - shadowStrength * (1.0 - s * 0.25);
                }
            }
            vec3 col = fragAmbient + fragSun * lit;
            if (grain > 0.0) col *= 1.0 + grain * (vnoise(fragGround * 1.3) - 0.5);
            finalColor = vec4(mix(fogColor, col, fragFog), fragAlpha);
        }
        """;

    /// <summary>
    /// Only the position matters here, so meshes need no normals or colours for this pass. The mvp
    /// must put a point where lightVP puts it in LitVertex, since LitFragment compares the two
    /// depths; if they differ, shadows come away from their casters.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour is a constant because the result of this pass is the depth the GPU writes by
    /// itself; the ShadowMap framebuffer has no colour picture to receive it. Nothing is discarded,
    /// so a triangle casts its whole shape whatever its alpha.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // A dome round the eye: the gradient is worked out per vertex, the fragment adds only the sun.
    // The sky over the whole screen at the far plane (depth 1: only where nothing was drawn), its
    // colour worked out for each pixel's direction.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 invViewProj;
        uniform vec3 eyePos;
        out vec3 fragDir;
        void main() {
            vec4 far = invViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            fragDir = far.xyz / far.w - eyePos;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// The direction is normalised again because interpolation between vertices does not keep its
    /// length. The power 0.55 makes the colour change fastest near the horizon: at up = 0.1 the mix
    /// is already about 0.28 of skyTop. Below the horizon it goes to a slightly darker skyHorizon,
    /// reached at dir.y = -0.25. The sun is two lobes, a wide faint glow (power 12) and a tight
    /// disc (power 900) that drops to half a little over 2 degrees from its centre; both need
    /// sunDir at unit length.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 fragDir;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main() {
            vec3 dir = normalize(fragDir);
            float up = clamp(dir.y, 0.0, 1.0);
            vec3 col = mix(skyHorizon, skyTop, pow(up, 0.55));
            col = mix(col, skyHorizon * 0.92, clamp(-dir.y * 4.0, 0.0, 1.0));
            float s = max(dot(dir, sunDir), 0.0);
            col += sunColor * (pow(s, 12.0) * 0.18 + pow(s, 900.0) * 1.5);
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>
    /// Phases come from the world position, so neighbouring pieces of water meet without a seam.
    /// The three weights add up to 1, which keeps h within plus or minus waveHeight. dx and dz are
    /// the exact slopes of h, each term multiplied by its phase's x or z factor, so a changed wave
    /// must be changed there too or the lighting no longer fits the shape. The height is added both
    /// to the world position and to the model's own, which agree only while matModel neither tilts
    /// nor scales the vertical.
    /// </summary>
    public const string WaterVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform float time;
        uniform float waveHeight;
        out vec3 fragPos;
        out vec3 fragNormal;
        void main() {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            float a1 = wp.x * 0.31 + time * 1.3;
            float a2 = wp.z * 0.27 + wp.x * 0.11 - time * 1.05;
            float a3 = (wp.x + wp.z) * 0.63 + time * 2.2;
            float h = waveHeight * (0.5 * sin(a1) + 0.35 * sin(a2) + 0.15 * sin(a3));
            float dx = waveHeight * (0.5 * 0.31 * cos(a1) + 0.35 * 0.11 * cos(a2) + 0.15 * 0.63 * cos(a3));
            float dz = waveHeight * (0.35 * 0.27 * cos(a2) + 0.15 * 0.63 * cos(a3));
            fragNormal = normalize(vec3(-dx, 1.0, -dz));
            fragPos = wp.xyz + vec3(0.0, h, 0.0);
            gl_Position = mvp * vec4(vertexPosition + vec3(0.0, h, 0.0), 1.0);
        }
        """;

    /// <summary>
    /// The fres value sets how much the water mirrors: 0.04 looking straight down, about 0.07 where
    /// dot(n, v) is 0.5, and 1 at a grazing view. It drives both the share of sky, held to 0.85 at
    /// most, and the alpha, so shallow views turn opaque: a colDiffuse.a of 0.6 becomes about 0.63
    /// at that 0.07. Alpha has an effect only with blending on. The reflected sky uses
    /// SkyFragment's gradient, so both need the same skyTop and skyHorizon to match.
    /// </summary>
    public const string WaterFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float time;
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(fragNormal + 0.04 * vec3(sin(fragPos.x * 2.3 + time * 3.0), 0.0, cos(fragPos.z * 2.1 - time * 2.6)));
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            vec3 v = toEye / dist;
            float fres = 0.04 + 0.96 * pow(1.0 - max(dot(n, v), 0.0), 5.0);
            vec3 r = reflect(-v, n);
            vec3 sky = mix(skyHorizon, skyTop, pow(clamp(r.y, 0.0, 1.0), 0.55));
            vec3 body = colDiffuse.rgb * (0.45 + 0.55 * max(dot(n, sunDir), 0.0));
            vec3 col = mix(body, sky, clamp(fres * 0.85, 0.0, 1.0));
            col += sunColor * pow(max(dot(r, sunDir), 0.0), 160.0) * 1.2;
            float fog = exp(-(dist * fogDensity) * (dist * fogDensity));
            finalColor = vec4(mix(fogColor, col, fog), mix(colDiffuse.a, 1.0, fres));
        }
        """;

    // Rain and snow (WeatherFall): every drop's place comes from the clock and the eye, here.
    public const string FallVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 eye;
        uniform vec3 center;
        uniform float reach;
        uniform float time;
        uniform float box;
        uniform float share;
        uniform vec3 fall;
        uniform float streak;
        uniform float width;
        uniform float sway;
        out float fragAlpha;
        out vec2 fragCorner;
        void main() {
            fragCorner = vec2(vertexNormal.x, vertexNormal.y - 1.0);
            if (vertexColor.a > share) { fragAlpha = 0.0; gl_Position = vec4(2.0, 2.0, 2.0, 1.0); return; }
            float id = vertexColor.r;
            vec3 p = vertexPosition * box + fall * time * (0.85 + 0.3 * vertexColor.g);
            p.xz += sway * vec2(sin(time * 1.3 + id * 40.0), cos(time * 1.1 + id * 31.0));
            vec3 origin = center - vec3(box * 0.5);
            p = origin + mod(p - origin, box);
            vec3 toEye = eye - p;
            float dist = max(length(toEye), 0.001);
            vec3 along = normalize(fall);
            vec3 side = cross(along, toEye / dist);
            if (streak <= 0.0 || dot(side, side) < 1e-4) {
                side = normalize(cross(vec3(0.0, 1.0, 0.0), toEye / dist));
                along = cross(toEye / dist, side);
            } else side = normalize(side);
            // At least about a pixel wide however far, so far drops thin out rather than flicker.
            float w = max(width, dist * 0.0012);
            float len = streak > 0.0 ? length(fall) * streak : w;
            vec3 wp = p + side * vertexNormal.x * w + along * vertexNormal.y * len;
            fragAlpha = colDiffuse.a * clamp((reach - dist) / (reach * 0.4), 0.0, 1.0) * clamp((dist - 0.4) / 1.2, 0.0, 1.0);
            gl_Position = mvp * vec4(wp, 1.0);
        }
        """;

    /// <summary>
    /// The fragAlpha from FallVertex already carries the distance fade: none at 0.4 from the eye,
    /// full from 1.6 out to 0.6 of reach, none again at reach. The sign of streak must pick the
    /// same case here as there, since it also decides how the quad is turned. For a flake the
    /// squared distance from the quad's centre gives full alpha up to 0.375, 0.8 at 0.5 and nothing
    /// from 1, which cuts off the corners. The discard keeps nearly invisible pixels from being
    /// blended or writing depth.
    /// </summary>
    public const string FallFragment = """
        #version 330
        in float fragAlpha;
        in vec2 fragCorner;
        uniform vec4 colDiffuse;
        uniform float streak;
        out vec4 finalColor;
        void main() {
            float a = fragAlpha;
            // Flakes are round; streaks are soft at their ends.
            if (streak <= 0.0) a *= clamp(1.6 - 1.6 * dot(fragCorner, fragCorner), 0.0, 1.0);
            else a *= 1.0 - abs(fragCorner.y);
            if (a < 0.01) discard;
            finalColor = vec4(colDiffuse.rgb, a);
        }
        """;
}
