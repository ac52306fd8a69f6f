using System.Numerics;
using Raylib_cs;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources. Lighting is per vertex (flat low-poly faces need no more, and software GL shades vertices
/// on the drawing thread, so the vertex shader is kept short). Fog goes by depth along the view axis, which
/// interpolates exactly across any triangle, so even huge ground faces fog right at no per-pixel cost.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// The few nearest fires' warm light, for the vertex stage of plain shapes and the ground, and per pixel on walls.
    /// Walls reached by one or two lights run the loop per pixel over a fixed two (the one not used with no colour):
    /// this software GL unrolls a loop of known length and reads each light's figures once, where a loop over a
    /// uniform count gathers them again for every block of pixels and costs more than the lights' arithmetic.
    /// </summary>
    private const string FireLightCommon = """
        uniform vec4 fireLights[4];
        uniform vec3 fireColors[4];
        uniform int fireCount;
        // Strongest on what faces the fire, some on everything near it, gone at the light's reach (w).
        vec3 fireLight(vec3 p, vec3 n)
        {
            vec3 sum = vec3(0.0);
        #ifdef FIRES
        #ifdef PIXEL_LIGHTS
            for (int i = 0; i < PIXEL_LIGHTS; i++)
        #else
            for (int i = 0; i < fireCount; i++)
        #endif
            {
                vec3 d = fireLights[i].xyz - p;
                float dist = length(d);
                float fall = clamp(1.0 - dist / fireLights[i].w, 0.0, 1.0);
                sum += fireColors[i] * (fall * fall * (0.3 + 0.7 * max(dot(n, d) / max(dist, 0.01), 0.0)));
            }
        #endif
            return sum;
        }

        """;

    /// <summary>
    /// The tone curve every lit surface ends with: highlights roll off instead of clipping, shadows sit a little
    /// deeper, and colours carry a touch more saturation. A handful of operations a pixel.
    /// </summary>
    private const string GradeCommon = """
        vec3 grade(vec3 c)
        {
            c = max(c, vec3(0.0)) * 1.2 / (vec3(1.0) + 0.25 * c);
            c = clamp(c, 0.0, 1.0);
            c = mix(c, c * c * (3.0 - 2.0 * c), 0.3);
            float l = dot(c, vec3(0.299, 0.587, 0.114));
            return mix(vec3(l), c, 1.1);
        }

        """;

    /// <summary>What both lit vertex shaders start with: the inputs, the light and the fog depth.</summary>
    private const string LitVertexCommon = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        out vec4 fragColor;
        uniform vec2 fogRange;
        out float fragFog;
        """ + FireLightCommon + """
        // Every mesh is in world space already (drawn with an identity model matrix), so are its normals.
        // Sky light strongest from above, and a weak bounce opposite the sun, so faces that miss the sun
        // still read apart instead of going flat and dark.
        vec3 lightOf(vec3 n)
        {
            float d = dot(n, sunDir);
            return ambient * (0.75 + 0.25 * n.y) + sunColor * (max(d, 0.0) + 0.22 * max(-d, 0.0));
        }
        // Depth along the view axis is linear across a triangle, and so is the haze's share before it is clamped: it
        // interpolates exactly even over huge faces, and a pixel only clamps it.
        void place()
        {
            float depth = dot(vertexPosition - viewPos, viewDir);
            fragFog = (depth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }

        """;

    public const string LitVertex = LitVertexCommon + GradeCommon + """
        void main()
        {
            vec3 lit = vertexColor.rgb * (lightOf(vertexNormal) + fireLight(vertexPosition, vertexNormal));
            // x is the glow, except on painted surfaces (y set), where it measures the wall.
            float e = vertexTexCoord.y >= 0.5 ? 0.0 : vertexTexCoord.x;
            vec3 glow = vertexColor.rgb * (1.0 + max(e - 1.0, 0.0) * 0.5);
            // Plain shapes' colour is all worked out per corner, so the tone curve goes on here, once a corner.
            fragColor = vec4(grade(mix(lit, glow, clamp(e, 0.0, 1.0))), vertexColor.a);
            place();
        }
        """;

    /// <summary>Plain shapes: the colour graded at the corners, into the haze.</summary>
    public const string LitFragment = """
        #version 330
        in vec4 fragColor;
        in float fragFog;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = fragColor * colDiffuse;
            finalColor = vec4(mix(c.rgb, fogColor, clamp(fragFog, 0.0, 1.0)), c.a);
        }
        """;

    /// <summary>
    /// The lit shader for painted surfaces (facades and water) only: software GL runs every branch of a shader for
    /// every pixel, so the painting lives in a shader of its own that only the walls and the river pay for.
    /// </summary>
    public const string FacadeVertex = LitVertexCommon + """
        out vec3 fragWorld;
        out vec3 fragLight;
        out vec3 fragNormal;
        out float fragAlong;
        flat out vec3 fragPattern;
        flat out vec4 fragBay;
        flat out vec2 fragWindow;
        void main()
        {
            vec3 light = lightOf(vertexNormal);
            float e = vertexTexCoord.x;
            // A painted surface: y carries 1 + style + 16 * (wall length + 1024 * wall height), both in quarter metres,
            // and x the distance along the wall (it glows never).
            vec3 pattern = vec3(0.0);
            float code = vertexTexCoord.y;
            if (code >= 0.5)
            {
                float c = code - 1.0;
                float style = mod(c, 16.0);
                c = floor(c / 16.0);
                pattern = vec3(style, mod(c, 1024.0) * 0.25, floor(c / 1024.0) * 0.25);
                e = 0.0;
            }
            // What is the same all over a wall is worked out here, once a corner, not once a pixel.
            // Per kind: floor height, ground floor height, bay width, window width and height (share of bay, metres), sill height.
            float kind = mod(pattern.x, 8.0);
            float floorH = 3.0, groundH = 3.0, bayW = 3.2, winW = 0.46, winH = 1.45, sill = 0.9;
            if (kind < 1.5) { floorH = 3.6; groundH = 4.2; bayW = 3.0; winW = 0.8; winH = 2.1; sill = 0.8; }
            else if (kind < 3.5 && kind > 2.5) { floorH = 2.8; groundH = 2.8; bayW = 2.7; winW = 0.5; winH = 1.2; sill = 0.95; }
            else if (kind > 3.5 && kind < 4.5) { groundH = 4.0; }
            else if (kind > 4.5 && kind < 5.5)
            {
                // Towers differ by their walls' height: a curtain wall, ribbon windows between deep spandrels, tall panes
                // between fins, or windows punched in a stone face.
                float t = fract(pattern.z * 0.37);
                floorH = 3.4; groundH = 4.0; bayW = 1.6; winW = 0.9; winH = 2.7; sill = 0.4;
                if (t > 0.8) { floorH = 3.6; bayW = 3.0; winW = 0.55; winH = 2.0; sill = 0.8; }
                else if (t > 0.55) { bayW = 2.4; winW = 0.72; winH = 3.0; sill = 0.2; }
                else if (t > 0.3) { bayW = 1.5; winW = 0.94; winH = 2.0; sill = 0.9; }
            }
            else if (kind > 5.5 && kind < 6.5) { floorH = 3.2; groundH = 5.2; bayW = 4.6; winW = 0.5; winH = 1.3; }
            else if (kind > 6.5) { floorH = 10.0; groundH = 10.0; bayW = 5.5; winW = 0.7; winH = 0.6; sill = 2.8; }
            float bays = max(1.0, floor(pattern.y / bayW + 0.5));
            fragBay = vec4(pattern.y / bays, floorH, groundH, sill);
            fragWindow = vec2(winW, winH);
            vec3 lit = vertexColor.rgb * light;
            vec3 glow = vertexColor.rgb * (1.0 + max(e - 1.0, 0.0) * 0.5);
            fragColor = vec4(mix(lit, glow, clamp(e, 0.0, 1.0)), vertexColor.a);
            fragLight = light;
            fragNormal = vertexNormal;
            fragPattern = pattern;
            fragAlong = vertexTexCoord.x;
            fragWorld = vertexPosition;
            place();
        }
        """;

    /// <summary>What both painted fragment shaders start with: the varyings and the light, fog and sky uniforms.</summary>
    private const string PaintedFragmentCommon = """
        #version 330
        in vec4 fragColor;
        in float fragFog;
        in vec3 fragWorld;
        in vec3 fragLight;
        in vec3 fragNormal;
        in float fragAlong;
        flat in vec3 fragPattern;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec3 skyTop;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float time;
        uniform float facadeDetail;
        uniform float night;
        out vec4 finalColor;
        """ + FireLightCommon + GradeCommon + """
        // A hash of a few multiplies: software GL works a sine out as a long polynomial.
        float hash(vec2 p)
        {
            vec3 q = fract(p.xyx * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }

        """;

    public const string FacadeFragment = PaintedFragmentCommon + """
        flat in vec4 fragBay;
        flat in vec2 fragWindow;

        // 1 inside [a, b], softened over w at both edges (w from the screen-space rate, so edges never shimmer).
        float inside(float x, float a, float b, float w) { return clamp((x - a) / w + 0.5, 0.0, 1.0) - clamp((x - b) / w + 0.5, 0.0, 1.0); }

        vec3 glass(vec2 cell, float t, float lit)
        {
            // Dark glass with the sky's reflection strongest at the top of the pane; some rooms have the light on.
            float h = hash(cell);
            vec3 g = mix(vec3(0.07, 0.10, 0.14), skyTop * 0.75, clamp(0.25 + 0.55 * t + 0.2 * h, 0.0, 1.0));
            // More rooms have the light on as it gets dark, and then they glow.
            if ((lit > 1.5 || night > 0.2) && h > 0.88 - 0.4 * night) g = mix(g, vec3(0.98, 0.8, 0.5), 0.4 + 0.55 * night);
            return g;
        }

        #ifdef FULL
        // A window seen close: p is the point from the middle of the window's foot, size its half width and its height,
        // a the edges' softening, all in metres. A frame, a lighter sill under it, the reveal's shadow on one side of the
        // opening, curtains or a blind in some rooms, and a sash's glazing bars on the older streets. Each part is a
        // distance to its edge, so a part costs one clamp.
        vec3 closeWindow(vec3 c, vec3 g, vec2 p, vec2 size, float a, float kind, vec2 cell)
        {
            float hw = size.x, h = size.y, ia = 1.0 / a;
            bool old = kind > 1.5 && kind < 3.5;
            vec3 frame = (old ? vec3(0.9, 0.89, 0.85) : vec3(0.24, 0.25, 0.27)) * fragLight;
            // Outside the opening's edge d > 0, inside it d < 0.
            float d = max(abs(p.x) - hw, abs(p.y - h * 0.5) - h * 0.5);
            float pane = clamp(0.5 - d * ia, 0.0, 1.0);
            float sillBand = clamp(0.5 - max(abs(p.x) - hw - 0.12, abs(p.y + 0.075) - 0.045) * ia, 0.0, 1.0);
            c = mix(c, mix(c, vec3(0.88, 0.86, 0.8) * fragLight, 0.6) * 1.12, sillBand);
            c = mix(c, frame, clamp(0.5 - (d - 0.07) * ia, 0.0, 1.0) - pane);
            // What hangs behind the glass: curtains drawn part way from both sides, or a blind let part way down.
            float r = hash(cell * 1.7 + 11.0);
            vec3 fabric = r < 0.1 ? vec3(0.78, 0.7, 0.55) : r < 0.2 ? vec3(0.55, 0.22, 0.2) : r < 0.3 ? vec3(0.32, 0.42, 0.55)
                : vec3(0.5, 0.49, 0.45);
            float open = r < 0.3 ? hw * (0.35 + 0.5 * fract(r * 17.0)) : -1.0;
            float drop = r < 0.3 ? -1.0 : r < 0.5 ? h * (0.25 + 0.6 * fract(r * 23.0)) : h + 1.0;
            float hung = clamp(0.5 - max(open - abs(p.x), drop - p.y) * ia, 0.0, 1.0);
            g = mix(g, fabric * (0.7 + 0.3 * abs(fract(p.x * 7.0) - 0.5)), 0.85 * hung);
            // The reveal: the wall's thickness in shadow down one side and under the head of the opening.
            g = mix(g, c * 0.45, clamp(0.5 + min(p.x + hw - 0.09, h - 0.08 - p.y) * -ia, 0.0, 1.0));
            // Glazing bars: a sash's meeting rail and a bar down it, six panes a sash on some houses; wide modern panes
            // split down the middle, with a transom light over office panes.
            float q = abs(p.y - h * 0.5);
            float bar = old ? min(q - 0.03, abs(p.x) - 0.02) : hw > 0.35 ? abs(p.x) - 0.03 : 1.0;
            if (old && hash(fragPattern.yz) > 0.5) bar = min(bar, min(abs(abs(p.x) - hw / 3.0), abs(q - h * 0.25)) - 0.018);
            if (!old && kind < 1.5) bar = min(bar, abs(p.y - h * 0.75) - 0.03);
            return mix(c, mix(g, frame, clamp(0.5 - bar * ia, 0.0, 1.0)), pane);
        }
        #endif

        vec3 facade(vec3 wall, float style)
        {
            float kind = mod(style, 8.0);
            bool front = style >= 8.0;
            float u = fragAlong, v = fragWorld.y, len = fragPattern.y, height = fragPattern.z;
            float bay = fragBay.x, floorH = fragBay.y, groundH = fragBay.z, sill = fragBay.w;
            float winW = fragWindow.x, winH = fragWindow.y;
            float bu = u / bay;
            float cellX = floor(bu), fu = fract(bu);
            float aw = fwidth(bu) * 1.5 + 0.002;
            float av = fwidth(v) * 1.5 + 0.002;
            // Darker at the foot of the wall, where less sky reaches it (a rational stand-in for exp(-1.4 v)).
            float x = v * 1.4;
            vec3 c = wall * (1.0 - 0.28 / (1.0 + x * (1.0 + 0.5 * x)));
            bool ground = v < groundH;
            float floorIndex = ground ? 0.0 : floor((v - groundH) / floorH) + 1.0;
            float fv = ground ? v : mod(v - groundH, floorH);
            float floorTop = ground ? groundH : groundH + floorIndex * floorH;
            // No windows in a floor the roof cuts short.
            if (floorTop > height - 0.3 && !ground) return c;
            // A house's or a row's front door is modelled: the window nearest the middle of its ground floor makes way for it.
            if (ground && front && kind > 1.5 && kind < 3.5 && abs((cellX + 0.5) * bay - len * 0.5) < 0.9) return c;
            float detail = facadeDetail;
        #ifdef FULL
            if (ground && front && kind > 0.5)
            {
                if (kind > 3.5 && kind < 4.5 || kind < 1.5 || (kind > 4.5 && kind < 5.5))
                {
                    // Shop fronts and lobbies: a wide pane between a stall riser and a fascia, an awning colour above.
                    float pane = inside(fu, 0.06, 0.94, aw) * inside(v, 0.5, groundH - 1.1, av);
                    vec3 fascia = mix(vec3(0.75, 0.2, 0.15), vec3(0.15, 0.35, 0.6), step(0.5, hash(vec2(cellX * 0.37, len))));
                    c = mix(c, fascia, inside(v, groundH - 0.95, groundH - 0.35, av) * (kind > 3.5 && kind < 4.5 ? 1.0 : 0.0));
                    c = mix(c, glass(vec2(cellX, 7.0), (v - 0.5) / (groundH - 1.6), 1.0) * 1.1, pane);
                    // A door in the middle of the front, where a lobby's modelled door stands over it whatever the bays.
                    float door = inside(u - len * 0.5, -0.2 * bay, 0.2 * bay, aw * bay) * inside(v, 0.0, 2.3, av);
                    return mix(c, vec3(0.16, 0.12, 0.1), door);
                }
                if (kind > 5.5 && kind < 6.5)
                {
                    // Appliance bays: tall red doors with white ribs.
                    float door = inside(fu, 0.08, 0.92, aw) * inside(v, 0.0, 4.4, av);
                    vec3 red = mix(vec3(0.72, 0.1, 0.08), vec3(0.85, 0.85, 0.82), step(0.86, fract(v * 2.2)));
                    return mix(c, red, door);
                }
                if (kind > 6.5)
                {
                    float door = inside(fu, 0.15, 0.85, aw) * inside(v, 0.0, 4.2, av);
                    vec3 shutter = vec3(0.55, 0.57, 0.6) * (0.85 + 0.15 * step(0.5, fract(v * 4.0)));
                    return mix(c, shutter, door);
                }
            }
        #endif
            float win = inside(fu, 0.5 - winW * 0.5, 0.5 + winW * 0.5, aw) * inside(fv, sill, sill + winH, av);
            vec2 cell = vec2(cellX, floorIndex + len);
            vec3 g = glass(cell, (fv - sill) / winH, detail);
            // A tower's glass takes a tint of its own from its walls' tone: bronze, grey or blue towers, not one blue.
            g *= mix(vec3(1.0), min(wall * 2.0, vec3(1.4)), kind > 4.5 && kind < 5.5 ? 0.5 : 0.0);
        #ifdef FULL
            // Only where a window is near and spans a good few pixels; further off its frame and bars would only shimmer.
            // This software GL runs both sides of a branch for every pixel, so only the full preset's near walls carry it.
            float pixels = min(winW / max(fwidth(bu), 1e-5), winH / max(fwidth(v), 1e-5));
            if (pixels > 10.0 && dot(fragWorld - viewPos, fragWorld - viewPos) < 3600.0)
                return closeWindow(c, g, vec2((fu - 0.5) * bay, fv - sill), vec2(winW * bay * 0.5, winH), max(aw * bay, av), kind, cell);
        #endif
            return mix(c, g, win);
        }

        void main()
        {
            vec4 c = fragColor * colDiffuse;
            float style = fragPattern.x;
            if (style > 0.5) c.rgb = facade(c.rgb, style);
            // A fire's glow on the wall: what the wall reflects of the sun, now of the fire too.
            c.rgb += c.rgb / max(fragLight, vec3(0.25)) * fireLight(fragWorld, fragNormal);
            float f = clamp(fragFog, 0.0, 1.0);
            finalColor = vec4(mix(grade(c.rgb), fogColor, f), c.a);
        }
        """;

    public const string WaterFragment = PaintedFragmentCommon + """

        vec3 water(vec3 base)
        {
            vec2 p = fragWorld.xz;
            // Three travelling wave trains; their slopes tilt the normal.
            vec2 k1 = vec2(0.21, 0.07), k2 = vec2(-0.11, 0.27), k3 = vec2(0.52, -0.41);
            vec2 g = 0.10 * k1 * cos(dot(k1, p) * 6.0 + time * 1.3)
                   + 0.08 * k2 * cos(dot(k2, p) * 6.0 - time * 1.1)
                   + 0.04 * k3 * cos(dot(k3, p) * 6.0 + time * 2.3);
            vec3 n = normalize(vec3(-g.x * 6.0, 1.0, -g.y * 6.0));
            vec3 toEye = normalize(viewPos - fragWorld);
            float fresnel = 0.06 + 0.94 * pow(1.0 - max(dot(n, toEye), 0.0), 4.0);
            vec3 deep = base * 0.55 + vec3(0.0, 0.03, 0.04);
            vec3 c = mix(deep, skyTop * 0.9, fresnel * 0.8);
            float specular = pow(max(dot(reflect(-toEye, n), sunDir), 0.0), 90.0);
            return c + sunColor * specular * 1.4;
        }

        void main()
        {
            vec4 c = fragColor * colDiffuse;
            if (fragPattern.x > 14.5) c.rgb = water(c.rgb);
            float f = clamp(fragFog, 0.0, 1.0);
            finalColor = vec4(mix(grade(c.rgb), fogColor, f), c.a);
        }
        """;

    /// <summary>
    /// The ground's vertex stage: lit (by the fires too, per vertex, as plain shapes are), and only what the ground's
    /// painting needs passed on: software GL pays for every value it interpolates across every pixel.
    /// </summary>
    public const string GroundVertex = LitVertexCommon + GradeCommon + """
        out vec2 fragGround;
        flat out vec2 fragKind;
        void main()
        {
            // The kind (1 asphalt, 2 paving, 3 grass) and whether this is a top face.
            fragKind = vec2(mod(vertexTexCoord.y - 1.0, 16.0), step(0.5, vertexNormal.y));
            vec3 fire = fireLight(vertexPosition, vertexNormal);
            // Grass takes a fire's light as a capped warm wash on its brightness: times its green, orange light
            // clipped to a neon yellow-green.
            float grass = step(2.5, fragKind.x);
            vec3 lit = vertexColor.rgb * (lightOf(vertexNormal) + fire * (1.0 - grass));
            lit += grass * dot(vertexColor.rgb, vec3(0.3, 0.59, 0.11)) * min(fire, vec3(1.0)) * 0.6;
            // The tone curve once a corner: near the ground's tones it is close to a plain scale, so the painting's
            // shades can go on after it.
            fragColor = vec4(grade(lit), vertexColor.a);
            fragGround = vertexPosition.xz;
            place();
        }
        """;

    /// <summary>
    /// Ground painted by where it lies: asphalt with its tone drifting, aggregate and darker repair patches; paving
    /// in slabs with joints; grass in patches of lusher and drier green. Fine detail fades out where a pixel covers
    /// more of it than it can show, so nothing shimmers.
    /// </summary>
    public const string GroundFragment = """
        #version 330
        in vec4 fragColor;
        in float fragFog;
        in vec2 fragGround;
        flat in vec2 fragKind;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        // Four octaves of tiling noise a fetch (see SoftTextures.BuildNoise): 64 m across, a texel a quarter metre.
        uniform sampler2D texture0;
        out vec4 finalColor;
        vec3 ground(vec3 c, float kind, float top)
        {
            // Software GL runs every branch for every pixel and a texture fetch costs it dearly, so the kinds share one
            // fetch of noise and differ only in a little arithmetic, each a shade of the colour chosen before it is applied.
            vec2 p = fragGround;
            vec4 n = texture(texture0, p / 64.0);
            float grain = 1.0 + (n.a - 0.5) * 0.12;
            // Asphalt: its tone drifting, darker repair patches with soft edges, aggregate.
            float asphalt = (0.86 + 0.16 * n.r + 0.1 * n.g) * (1.0 - 0.12 * smoothstep(0.7, 0.74, n.r)) * grain;
            // Paving: slabs with joints, each slab its own shade.
            vec2 g = p / vec2(0.9, 0.6);
            vec2 f = abs(fract(g) - 0.5);
            float ja = fwidth(g.y) * 1.2 + 0.002;
            float show = clamp(1.5 - ja * 12.0, 0.0, 1.0);
            float joint = 1.0 - smoothstep(0.025, 0.025 + ja, 0.5 - max(f.x, f.y));
            float slab = fract(dot(floor(g), vec2(0.7548777, 0.5698403)) * 7.31);
            float paving = (0.93 + 0.12 * slab * show) * (1.0 - 0.28 * joint * show) * (0.95 + 0.1 * n.r);
            // Grass: lusher and drier patches, darker tufts, worn straw-coloured ground and deep blue-green hollows.
            float grass = (0.74 + 0.34 * n.r + 0.12 * n.b) * (1.0 + (n.a - 0.5) * 0.3);
            float shade = mix(0.82 + 0.08 * kind, kind < 1.5 ? asphalt : kind < 2.5 ? paving : grass, top);
            float wild = kind > 2.5 ? top : 0.0;
            float dry = smoothstep(0.55, 0.8, n.g) * 0.55 * wild, lush = smoothstep(0.6, 0.85, n.b) * 0.7 * wild;
            return c * (shade * mix(vec3(1.0), vec3(1.18, 1.06, 0.66), dry) * mix(vec3(1.0), vec3(0.84, 0.98, 0.9), lush));
        }

        void main()
        {
            vec4 c = fragColor * colDiffuse;
            c.rgb = ground(c.rgb, fragKind.x, fragKind.y);
            finalColor = vec4(mix(c.rgb, fogColor, clamp(fragFog, 0.0, 1.0)), c.a);
        }
        """;

    /// <summary>The hedge round the map in leafy clumps, the top catching the sky, darker at its foot.</summary>
    public const string HedgeFragment = PaintedFragmentCommon + """

        uniform sampler2D texture0;

        vec3 hedge(vec3 c)
        {
            bool top = fragNormal.y > 0.5;
            vec2 q = top ? fragWorld.xz : vec2(fragWorld.x + fragWorld.z, fragWorld.y);
            vec4 n = texture(texture0, q / 24.0);
            float leaves = n.g * 0.45 + n.b * 0.4 + n.a * 0.15;
            c *= 0.72 + 0.6 * leaves;
            if (top) return c * 1.15;
            return c * 1.3 * (0.6 + 0.4 * smoothstep(0.0, 1.4, fragWorld.y));
        }

        void main()
        {
            vec4 c = fragColor * colDiffuse;
            c.rgb = hedge(c.rgb);
            float f = clamp(fragFog, 0.0, 1.0);
            finalColor = vec4(mix(grade(c.rgb), fogColor, f), c.a);
        }
        """;

    /// <summary>
    /// The sky, drawn last over whatever the world left uncovered (depth test against the far plane): a gradient from
    /// the fog colour at the horizon to the zenith, the sun and its glow, and soft clouds drifting with time.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec2 screenSize;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 tanHalf;
        out vec3 fragRay;
        void main()
        {
            vec2 ndc = vertexPosition.xy / screenSize * 2.0 - 1.0;
            // The ray through a pixel is linear across the screen, so the corners' rays interpolate exactly.
            fragRay = camForward + camRight * ndc.x * tanHalf.x - camUp * ndc.y * tanHalf.y;
            gl_Position = vec4(ndc.x, -ndc.y, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// Software GL shades every uncovered pixel with all of this, so it is kept short: powers by squaring, and the
    /// clouds' two octaves from one fetch of the ground's noise (see SoftTextures.BuildNoise).
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 fragRay;
        uniform vec3 horizon;
        uniform vec3 zenith;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float time;
        uniform float clouds;
        uniform sampler2D texture0;
        out vec4 finalColor;

        void main()
        {
            vec3 dir = normalize(fragRay);
            float up = max(dir.y, 0.0);
            vec3 c = mix(horizon, zenith, sqrt(up) * (0.9 + 0.1 * up));
            float s = max(dot(dir, sunDir), 0.0);
            float s4 = s * s; s4 *= s4;
            float s8 = s4 * s4;
            // The glow round the sun falls off as a ratio, smooth from its middle outwards with no edge for the
            // picture's steps of colour to ring round: 1 at the middle, a half 4 degrees out, a tenth at 12.
            float corona = 0.0025 / (1.0025 - s);
            c += sunColor * (corona * 0.55 + s8 * 0.12);
            // The disc itself, a degree and a half across and softened over a few pixels at its edge.
            float disc = smoothstep(0.99962, 0.9998, s);
            float cover = 0.0;
            if (clouds > 0.5)
            {
                vec2 p = dir.xz / (up + 0.15) * 1.6 + vec2(time * 0.012, time * 0.004);
                // Red is value noise with a cell per unit of p, green four to a unit.
                vec4 t = texture(texture0, p * 0.125);
                float n = t.r * 0.68 + t.g * 0.32;
                cover = smoothstep(0.5, 0.76, n) * smoothstep(0.02, 0.25, dir.y);
                vec3 cloud = mix(vec3(0.98, 0.98, 1.0), horizon * 0.9, 0.25) + sunColor * (s8 * 0.2);
                // As bright as the light on them: white at noon, dim grey under the moon.
                cloud *= clamp(dot(sunColor, vec3(0.4, 0.4, 0.2)) * 1.1, 0.25, 1.0);
                c = mix(c, cloud, cover * 0.85);
            }
            // The disc shines through thin cloud and dims behind thick.
            c += sunColor * disc * (1.4 - cover);
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Particles: a sprite is small beside the haze's depth, so its thinning into the haze is worked out per corner
    /// rather than per pixel, where software GL pays for every blended pixel of big smoke.
    /// </summary>
    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        uniform vec2 fogRange;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            fragUv = vertexTexCoord;
            float depth = dot(vertexPosition - viewPos, viewDir);
            float f = clamp((depth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            // Glows and smoke thin out into the fog rather than taking its colour.
            fragColor = vec4(vertexColor.rgb, vertexColor.a * (1.0 - f));
            fragWorld = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ParticleFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec4 flameUv;
        uniform float time;
        // The ground's tiling noise (see SoftTextures.BuildNoise), for the flames' licks.
        uniform sampler2D texture1;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUv) * fragColor;
        #ifdef FLAMES
            if (fragUv.x > flameUv.x && fragUv.x < flameUv.z)
            {
                // Flames: noise rising through the world breaks each tongue into licks that move upward, brighter and
                // yellower where the flame is dense, so overlapping tongues read as one moving fire.
                vec2 q = vec2((fragWorld.x + fragWorld.z) * 1.7, fragWorld.y * 1.3 - time * 3.2) / 8.0;
                vec4 t = texture(texture1, q);
                float n = t.g * 0.6 + t.b * 0.4;
                float v = (fragUv.y - flameUv.y) / max(flameUv.w - flameUv.y, 0.001);
                c.a *= smoothstep(0.2, 0.7, n + v * 0.45);
                c.rgb = mix(c.rgb, vec3(1.0, 0.86, 0.5), clamp(c.a * n - 0.35, 0.0, 0.5));
            }
        #endif
            if (c.a < 0.004) discard;
            finalColor = c;
        }
        """;

    /// <summary>
    /// Draws a texture clipped to a rounded rectangle on screen (a circle when the radius is half the size), soft
    /// at the edge. The shape is in window pixels, so the texture may be turned underneath it.
    /// </summary>
    public const string MaskFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 maskRect;
        uniform float maskRadius;
        uniform float screenHeight;
        out vec4 finalColor;
        void main()
        {
            vec2 p = vec2(gl_FragCoord.x, screenHeight - gl_FragCoord.y) - (maskRect.xy + maskRect.zw * 0.5);
            vec2 q = abs(p) - (maskRect.zw * 0.5 - vec2(maskRadius));
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - maskRadius;
            float inside = clamp(0.5 - d, 0.0, 1.0);
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            finalColor = vec4(c.rgb, c.a * inside);
        }
        """;
}

/// <summary>The lit shader and its uniforms.</summary>
internal sealed class LitShader
{
    public readonly Shader Shader;
    private readonly int _sunDir, _sunColor, _ambient, _viewPos, _viewDir, _fogColor, _fogRange, _skyTop, _time, _facadeDetail, _night;
    private readonly int _fireLights, _fireColors, _fireCount;

    /// <param name="paint">0 plain, 1 painted walls, 2 water, 3 ground, 4 hedges (see the chunks' paint kinds).</param>
    /// <param name="full">Walls with shop fronts, doors, frames and mullions; without, only the window grid (the
    /// cheaper preset: software GL pays for every branch a shader has, taken or not).</param>
    /// <param name="fires">Lit by the nearest fires too (the light loop costs every vertex or pixel it draws).</param>
    /// <param name="pixelLights">Walls only: a fixed number of lights per pixel (see <see cref="SetFires"/>); 0 as many as
    /// the frame gives, up to <see cref="MostLights"/>.</param>
    public LitShader(int paint = 0, bool full = true, bool fires = true, int pixelLights = 0)
    {
        var (vertex, fragment) = paint switch
        {
            1 => (ShaderSources.FacadeVertex, full ? Define(ShaderSources.FacadeFragment, "FULL") : ShaderSources.FacadeFragment),
            2 => (ShaderSources.FacadeVertex, ShaderSources.WaterFragment),
            3 => (ShaderSources.GroundVertex, ShaderSources.GroundFragment),
            4 => (ShaderSources.FacadeVertex, ShaderSources.HedgeFragment),
            _ => (ShaderSources.LitVertex, ShaderSources.LitFragment),
        };
        // Walls light by the fires per pixel (a wall is one big face); the ground per vertex, which is far cheaper.
        _pixelLights = fires && paint == 1 ? Math.Clamp(pixelLights, 0, MostLights) : 0;
        if (_pixelLights > 0) fragment = Define(fragment, $"PIXEL_LIGHTS {_pixelLights}");
        Shader = !fires ? Raylib.LoadShaderFromMemory(vertex, fragment)
            : paint == 3 ? Raylib.LoadShaderFromMemory(Define(vertex, "FIRES"), fragment)
            : Raylib.LoadShaderFromMemory(Define(vertex, "FIRES"), Define(fragment, "FIRES"));
        _sunDir = Raylib.GetShaderLocation(Shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _viewDir = Raylib.GetShaderLocation(Shader, "viewDir");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _skyTop = Raylib.GetShaderLocation(Shader, "skyTop");
        _time = Raylib.GetShaderLocation(Shader, "time");
        _facadeDetail = Raylib.GetShaderLocation(Shader, "facadeDetail");
        _night = Raylib.GetShaderLocation(Shader, "night");
        _fireLights = Raylib.GetShaderLocation(Shader, "fireLights");
        _fireColors = Raylib.GetShaderLocation(Shader, "fireColors");
        _fireCount = Raylib.GetShaderLocation(Shader, "fireCount");
    }

    private static string Define(string source, string name) =>
        source.Replace("#version 330\n", $"#version 330\n#define {name}\n", StringComparison.Ordinal);

    /// <summary>As many lights as the shaders take.</summary>
    public const int MostLights = 4;

    // Walls lit per pixel by a fixed number of lights (0: a uniform count); those not used have no colour.
    private readonly int _pixelLights;
    private readonly Vector4[] _lightScratch = new Vector4[MostLights];
    private readonly Vector3[] _colourScratch = new Vector3[MostLights];

    /// <summary>Whether the shader takes the fires' light at all.</summary>
    public bool TakesFires => _fireLights >= 0;

    /// <summary>
    /// The lights falling on what this shader draws next: position and reach, and colour times brightness; only those
    /// whose bit is set in <paramref name="mask"/> (on a shader with a fixed number per pixel, at most that many). The
    /// shader need not be bound.
    /// </summary>
    public void SetFires(ReadOnlySpan<Vector4> lights, ReadOnlySpan<Vector3> colours, int mask = -1)
    {
        if (_fireLights < 0) return;
        int most = _pixelLights > 0 ? _pixelLights : MostLights, count = 0;
        for (int i = 0; i < lights.Length && count < most; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            _lightScratch[count] = lights[i];
            _colourScratch[count] = colours[i];
            count++;
        }
        int sent = _pixelLights > 0 ? _pixelLights : count;
        for (int i = count; i < sent; i++)
        {
            _lightScratch[i] = new Vector4(0f, -1e4f, 0f, 1f);
            _colourScratch[i] = Vector3.Zero;
        }
        if (sent > 0)
        {
            Raylib.SetShaderValueV(Shader, _fireLights, _lightScratch, ShaderUniformDataType.Vec4, sent);
            Raylib.SetShaderValueV(Shader, _fireColors, _colourScratch, ShaderUniformDataType.Vec3, sent);
        }
        if (_fireCount >= 0) Raylib.SetShaderValue(Shader, _fireCount, count, ShaderUniformDataType.Int);
    }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// <summary>The sky colour reflected in glass and water, the time waves move by, and how much facade detail to paint (0
    /// none).</summary>
    public void SetLook(Vector3 skyTop, float time, int facadeDetail)
    {
        Raylib.SetShaderValue(Shader, _skyTop, skyTop, ShaderUniformDataType.Vec3);
        // Only the water moves with this. The waves are a direct function of time, so it should
        // run on smoothly, since a jump in the value shows as a jump in the waves.
        Raylib.SetShaderValue(Shader, _time, time, ShaderUniformDataType.Float);
        // The cast matters: the uniform is a float, and the bits of an int read as one would come
        // out as almost zero. The wall shader compares it with 1.5, so 0 and 1 look the same,
        // while 2 lights some rooms and, in the full variant, adds frames around the panes.
        Raylib.SetShaderValue(Shader, _facadeDetail, (float)facadeDetail, ShaderUniformDataType.Float);
    }

    /// <summary>0 in daylight, 1 at night (lit windows).</summary>
    public void SetNight(float night)
    {
        if (_night >= 0) Raylib.SetShaderValue(Shader, _night, night, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// towardsSun points from the ground to the sun and must have unit length, because its dot
    /// product with the normal is used as a cosine. With the sun straight overhead, a roof gets
    /// ambient + sunColor, an upright wall 0.75 of the ambient, and a face turned down 0.5 of the
    /// ambient plus 0.22 of the sun.
    /// </summary>
    public void SetLight(Vector3 towardsSun, Vector3 sunColor, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, _sunDir, towardsSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// viewDir must have unit length, or the fog depths no longer match fogStart and fogEnd in
    /// world units. Depth is not distance: seen from the origin along z, a point at (50, 0, 100)
    /// has depth 100 though it is about 112 away. The water also uses viewPos to find the direction
    /// to the eye. Call this again whenever the camera moves.
    /// </summary>
    public void SetView(Vector3 viewPos, Vector3 viewDir, Vector3 fogColor, float fogStart, float fogEnd)
    {
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewDir, viewDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        // Both ends share one vec2, start in x and end in y, in the order the fog ramp reads them.
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
    }

    public void Unload() => Raylib.UnloadShader(Shader);
}

/// <summary>The sky shader and its uniforms.</summary>
internal sealed class SkyShader
{
    public readonly Shader Shader;
    private readonly int _screen, _forward, _right, _up, _tanHalf, _horizon, _zenith, _sunDir, _sunColor, _time, _clouds;

    /// <summary>
    /// The vertex stage takes positions in pixels from the top left and maps them to the screen
    /// itself, without a camera matrix: (0, 0) becomes (-1, -1), and flipping y puts it in the top
    /// left corner. Depth comes out as exactly 1, the far plane, so the depth test must let equal
    /// values pass for the sky to show where the depth buffer was only cleared.
    /// </summary>
    public SkyShader()
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _screen = Raylib.GetShaderLocation(Shader, "screenSize");
        _forward = Raylib.GetShaderLocation(Shader, "camForward");
        _right = Raylib.GetShaderLocation(Shader, "camRight");
        _up = Raylib.GetShaderLocation(Shader, "camUp");
        _tanHalf = Raylib.GetShaderLocation(Shader, "tanHalf");
        _horizon = Raylib.GetShaderLocation(Shader, "horizon");
        _zenith = Raylib.GetShaderLocation(Shader, "zenith");
        _sunDir = Raylib.GetShaderLocation(Shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _time = Raylib.GetShaderLocation(Shader, "time");
        _clouds = Raylib.GetShaderLocation(Shader, "clouds");
    }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// <summary>
    /// The three camera axes should be unit vectors at right angles, and tanHalf the tangents of
    /// half the horizontal and vertical view angles, matching the world's camera; otherwise the sun
    /// and clouds slide against the scene as it turns. towardsSun must have unit length, since its
    /// cosine is raised to the power 600: 5 degrees off the sun that term is down to about a tenth.
    /// </summary>
    public void Set(Vector2 screen, Vector3 forward, Vector3 right, Vector3 up, Vector2 tanHalf, Vector3 horizon, Vector3 zenith,
        Vector3 towardsSun, Vector3 sunColor, float time, bool clouds)
    {
        // Used by both stages, to place the vertices and to turn gl_FragCoord into a ray, so it
        // must be the pixel size of the target being drawn to and not zero.
        Raylib.SetShaderValue(Shader, _screen, screen, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _forward, forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _right, right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _up, up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _tanHalf, tanHalf, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _horizon, horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _zenith, zenith, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunDir, towardsSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _time, time, ShaderUniformDataType.Float);
        // The shader has a float here and tests it against 0.5, so the flag goes over as 0 or 1.
        Raylib.SetShaderValue(Shader, _clouds, clouds ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Unload() => Raylib.UnloadShader(Shader);
}

internal sealed class ParticleShader
{
    public readonly Shader Shader;
    private readonly int _viewPos, _viewDir, _fogRange, _flameUv, _time;

    /// <param name="flames">Moves the flame sprite's licks (the additive draw; smoke need not pay for the noise).</param>
    public ParticleShader(bool flames)
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.ParticleVertex, flames
            ? ShaderSources.ParticleFragment.Replace("#version 330\n", "#version 330\n#define FLAMES\n", StringComparison.Ordinal)
            : ShaderSources.ParticleFragment);
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _viewDir = Raylib.GetShaderLocation(Shader, "viewDir");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _flameUv = Raylib.GetShaderLocation(Shader, "flameUv");
        _time = Raylib.GetShaderLocation(Shader, "time");
    }

    /// <summary>Where the flame sprite sits in the atlas (min u, min v, max u, max v), and the time its licks move by.</summary>
    public void SetFlames(Vector4 uv, float time)
    {
        Raylib.SetShaderValue(Shader, _flameUv, uv, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _time, time, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Takes the same view values as the lit shader and should get the same ones each frame, or
    /// particles fade at other depths than the ground around them. viewDir must have unit length
    /// here too.
    /// </summary>
    public void SetView(Vector3 viewPos, Vector3 viewDir, float fogStart, float fogEnd)
    {
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewDir, viewDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
    }

    public void Unload() => Raylib.UnloadShader(Shader);
}

/// <summary>
/// Clips by signed distance to the shape's edge, in pixels: alpha is full half a pixel inside, 0.5
/// on the edge and zero half a pixel outside. In a 100 by 100 rectangle with radius 10, the middle
/// of the right side is 50 from the centre, so q.x = 50 - (50 - 10) = 10 and the distance is 10 -
/// 10 = 0, right on the edge. With radius 50, q is just the distance from the centre along each
/// axis, which leaves a circle.
/// </summary>
internal sealed class MaskShader
{
    public readonly Shader Shader;
    private readonly int _rect, _radius, _screenHeight;

    public MaskShader()
    {
        Shader = LoadFragmentOnly(ShaderSources.MaskFragment);
        _rect = Raylib.GetShaderLocation(Shader, "maskRect");
        _radius = Raylib.GetShaderLocation(Shader, "maskRadius");
        _screenHeight = Raylib.GetShaderLocation(Shader, "screenHeight");
    }

    /// <summary>No vertex source: raylib's default vertex shader feeds fragTexCoord and fragColor.</summary>
    private static unsafe Shader LoadFragmentOnly(string fragment)
    {
        // The native loader reads up to a zero byte, and GetBytes doesn't add one, so it is
        // appended to the text first.
        var bytes = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        // Pinning keeps the garbage collector from moving the array while native code reads it.
        // The pointer is needed only during the call, as the source is compiled before it returns.
        // The cast on null picks the pointer overload.
        fixed (byte* fs = bytes) return Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)fs);
    }

    /// <summary>The clip shape in window pixels (top-left origin).</summary>
    public void Set(Vector4 rect, float radius, float screenHeight)
    {
        // x and y are the top left corner, z and w the width and height. The radius should be no
        // more than half the shorter side, or the corner arcs no longer fit the rectangle.
        Raylib.SetShaderValue(Shader, _rect, rect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _radius, radius, ShaderUniformDataType.Float);
        // gl_FragCoord counts up from the bottom while the rectangle counts down from the top, so
        // the shader subtracts from this height: at 720, the lowest row at 0.5 becomes 719.5. It
        // must follow the window's size, or the shape shifts up or down.
        Raylib.SetShaderValue(Shader, _screenHeight, screenHeight, ShaderUniformDataType.Float);
    }

    public void Unload() => Raylib.UnloadShader(Shader);
}
