namespace OrbLegion.Platform.Raylib;

/// <summary>
/// The GLSL 330 programs. Instanced programs read their colour from the bottom row of the
/// instance matrix (always 0, 0, 0, 1 for an affine transform), so one call draws every
/// material of a mesh.
/// </summary>
internal static class Shaders
{
    private const string InstanceHeader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        mat4 unpack(out vec4 color)
        {
            mat4 m = instanceTransform;
            color = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            return m;
        }
        """;

    public const string LitVertex = InstanceHeader + """

        out vec3 fragLocal;
        void main()
        {
            vec4 color;
            mat4 m = unpack(color);
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = mat3(m) * vertexNormal;
            fragLocal = vertexNormal;
            fragUv = vertexTexCoord;
            fragColor = color;
            gl_Position = mvp * world;
        }
        """;

    private const string LightingUniforms = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform vec3 eye;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec3 fragLocal;
        in vec2 fragUv;
        in vec4 fragColor;
        out vec4 finalColor;
        """ + LightingUniforms + FinishShading + """

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 l = -lightDir;
            vec3 v = normalize(eye - fragPos);
            // Wrapped diffuse keeps the shadow side soft, as toys look under a bright sky.
            vec3 amb = mix(groundColor, skyColor, n.y * 0.5 + 0.5) * ambient;
            vec3 c = ballColor(fragColor.rgb, n, normalize(fragLocal), v, l, amb);
            float fog = clamp((length(eye - fragPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, fog * fog), fragColor.a);
        }
        """;

    /// <summary>
    /// A lit sphere's colour by its material's finish (<c>MaterialFinish</c>, in its order): the
    /// plain toy plastic as it always was, sheens, metal, glow, and patterns in the accent colour
    /// laid on the sphere's own directions <c>p</c>, so they turn with it. Edges are smoothed over
    /// a pixel, so that a small ball far off shows a blend rather than a flicker.
    /// </summary>
    private const string FinishShading = """

        uniform int finish;
        uniform vec3 accent;
        float cover(float d)
        {
            float w = max(fwidth(d), 1e-4);
            return smoothstep(-w, w, d);
        }
        // A thin line pattern on a ball a few pixels wide breaks into glitter: where its phase
        // turns faster than the pixels can show, it fades to its average cover instead.
        float fade(float line, float phase, float average)
        {
            return mix(line, average, smoothstep(0.6, 1.6, fwidth(phase)));
        }
        vec3 glossy(vec3 c, vec3 amb, float diff, float nh, float edge)
        {
            return c * (amb + lightColor * diff * 0.75) + lightColor * (pow(nh, 110.0) * 1.1 + pow(nh, 16.0) * 0.1) + skyColor * pow(edge, 2.5) * 0.4;
        }
        vec3 ballColor(vec3 base, vec3 n, vec3 p, vec3 v, vec3 l, vec3 amb)
        {
            float diff = clamp((dot(n, l) + 0.25) / 1.25, 0.0, 1.0);
            vec3 h = normalize(l + v);
            float nh = clamp(dot(n, h), 0.0, 1.0);
            float edge = clamp(1.0 - dot(n, v), 0.0, 1.0);
            if (finish == 0)
            {
                float shine = pow(nh, 40.0) * 0.45;
                float rim = pow(edge, 3.0) * 0.22;
                return base * (amb + lightColor * diff * 0.8) + lightColor * shine + skyColor * rim;
            }
            if (finish == 1)
            {
                return glossy(base, amb, diff, nh, edge);
            }
            if (finish == 2)
            {
                // The world mirrored: ground below the horizon, bright sky above, the sun as a hard spot.
                vec3 r = reflect(-v, n);
                vec3 env = mix(mix(groundColor, vec3(0.7), 0.35) * 0.75, mix(skyColor, vec3(1.0), 0.45) * 1.2, smoothstep(-0.2, 0.2, r.y));
                env *= 0.8 + 0.2 * clamp(r.y, 0.0, 1.0);
                return base * (env * 0.85 + amb * 0.15 + diff * 0.2) + lightColor * pow(nh, 90.0) * 1.3 + base * pow(nh, 10.0) * 0.3;
            }
            if (finish == 3)
            {
                return base * (0.9 + 0.2 * diff) + mix(base, vec3(1.0), 0.6) * pow(edge, 1.6) * 0.8 + lightColor * pow(nh, 60.0) * 0.25;
            }
            float ang = atan(p.z, p.x) / 6.2831853;
            if (finish == 4)
            {
                float band = cover(sin((ang * 3.0 + p.y * 0.8) * 6.2831853));
                return glossy(mix(base, accent, band), amb, diff, nh, edge);
            }
            if (finish == 5)
            {
                vec3 a = abs(p);
                float face = max(a.x, max(a.y, a.z));
                float corner = (a.x + a.y + a.z) * 0.57735;
                float spot = cover(max(face - 0.93, corner - 0.955));
                return glossy(mix(base, accent, spot), amb, diff, nh, edge);
            }
            if (finish == 6)
            {
                float w = p.x * 2.6 + 1.5 * sin(p.y * 3.7 + p.z * 2.3) + 0.7 * sin(p.z * 5.5 - p.x * 1.9);
                float vein = 1.0 - smoothstep(0.0, 0.2, abs(sin(w * 1.2)));
                return glossy(mix(base, accent, fade(vein, w * 1.2, 0.2) * 0.85), amb, diff, nh, edge);
            }
            if (finish == 7)
            {
                float slice = cover(sin(ang * 6.2831853 * 3.0));
                float cap = cover(abs(p.y) - 0.9);
                return glossy(mix(mix(base, accent, slice), vec3(1.0), cap), amb, diff, nh, edge);
            }
            if (finish == 8)
            {
                vec3 q = p * 9.0;
                vec3 cell = floor(q);
                float pick = fract(sin(dot(cell, vec3(12.9898, 78.233, 37.719))) * 43758.5453);
                float fleck = step(0.82, pick) * (1.0 - smoothstep(0.1, 0.3, length(fract(q) - 0.5)));
                float cloud = 0.5 + 0.5 * sin(p.x * 2.7 + 1.3 * sin(p.y * 3.1 + p.z * 1.7));
                vec3 c = base * (0.7 + 0.6 * cloud);
                return glossy(c, amb, diff, nh, edge) + accent * fleck * 1.3;
            }
            float w = p.x * 3.1 + 1.4 * sin(p.y * 4.3 + p.z * 2.9) + 0.6 * sin(p.z * 6.7 + p.x * 2.2);
            float crack = fade(1.0 - smoothstep(0.0, 0.3, abs(sin(w * 1.6))), w * 1.6, 0.25);
            return base * (amb + lightColor * diff * 0.6) + accent * (crack * 1.35 + pow(edge, 2.0) * 0.3) + lightColor * pow(nh, 50.0) * 0.2;
        }
        """;

    public const string WaterVertex = InstanceHeader + """

        uniform float time;
        void main()
        {
            vec4 color;
            mat4 m = unpack(color);
            vec4 world = m * vec4(vertexPosition, 1.0);
            float w1 = sin(world.x * 0.9 + time * 1.7) * cos(world.z * 0.7 + time * 1.3);
            float w2 = sin((world.x + world.z) * 1.9 - time * 2.3);
            world.y += 0.08 * w1 + 0.035 * w2;
            // The slope of the waves, for a normal that catches the light.
            vec3 n = normalize(vec3(-0.07 * cos(world.x * 0.9 + time * 1.7) - 0.06 * cos((world.x + world.z) * 1.9 - time * 2.3), 1.0,
                                    0.05 * sin(world.z * 0.7 + time * 1.3) - 0.06 * cos((world.x + world.z) * 1.9 - time * 2.3)));
            fragPos = world.xyz;
            fragNormal = n;
            fragUv = world.xz;
            fragColor = color;
            gl_Position = mvp * world;
        }
        """;

    public const string WaterFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        uniform float time;
        uniform int finish;
        uniform vec3 accent;
        out vec4 finalColor;
        """ + LightingUniforms + """

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(eye - fragPos);
            vec3 l = -lightDir;
            float fresnel = pow(clamp(1.0 - dot(n, v), 0.0, 1.0), 3.0);
            float shine = pow(clamp(dot(reflect(-l, n), v), 0.0, 1.0), 60.0);
            // Drifting bands of light on the surface.
            float bands = sin(fragUv.x * 2.3 + sin(fragUv.y * 1.1 + time) * 1.5 + time * 0.8) * sin(fragUv.y * 2.9 - time * 1.1);
            float sparkle = smoothstep(0.72, 0.95, bands);
            vec3 c = mix(fragColor.rgb, skyColor, 0.35 + 0.4 * fresnel) + vec3(sparkle * 0.35) + lightColor * shine * 0.8;
            float a = fragColor.a + 0.25 * fresnel + sparkle * 0.2;
            if (finish == 3)
            {
                // Lit from below: the colour itself shines, the bands in the accent colour.
                c = fragColor.rgb * (1.05 + 0.25 * bands) + accent * sparkle * 0.7 + lightColor * shine * 0.5;
                a += 0.15;
            }
            else if (finish == 9)
            {
                // Molten: dark crust drifting over a glowing flow.
                float flow = smoothstep(-0.6, 0.9, bands);
                c = mix(fragColor.rgb, accent, flow) * (0.85 + 0.4 * sparkle) + lightColor * shine * 0.3;
                a = 0.92;
            }
            float fog = clamp((length(eye - fragPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, fog * fog), clamp(a, 0.0, 1.0));
        }
        """;
    /// <summary>
    /// A ball as a camera-facing quad whose pixels cast a ray at the true sphere: round at any
    /// size for four vertices, where a software GL pays mostly per vertex.
    /// </summary>
    public const string ImpostorVertex = InstanceHeader + """

        uniform vec3 eye;
        flat out vec3 center;
        flat out float radius;
        flat out mat3 turn;
        void main()
        {
            vec4 color;
            mat4 m = unpack(color);
            center = m[3].xyz;
            turn = mat3(normalize(m[0].xyz), normalize(m[1].xyz), normalize(m[2].xyz));
            radius = 0.5 * max(length(m[0].xyz), max(length(m[1].xyz), length(m[2].xyz)));
            vec3 toEye = eye - center;
            float d = max(length(toEye), radius * 1.01);
            vec3 f = toEye / d;
            vec3 helper = abs(f.y) > 0.99 ? vec3(1.0, 0.0, 0.0) : vec3(0.0, 1.0, 0.0);
            vec3 right = normalize(cross(helper, f));
            vec3 up = cross(f, right);
            // Wide enough for the silhouette seen in perspective, and moved to the sphere's front.
            float grow = d / sqrt(d * d - radius * radius);
            vec3 world = center + f * radius + (right * vertexPosition.x + up * vertexPosition.z) * 2.0 * radius * grow;
            fragPos = world;
            fragNormal = f;
            fragUv = vertexTexCoord;
            fragColor = color;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    public const string ImpostorFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        flat in vec3 center;
        flat in float radius;
        flat in mat3 turn;
        uniform mat4 mvp;
        out vec4 finalColor;
        """ + LightingUniforms + FinishShading + """

        void main()
        {
            vec3 dir = normalize(fragPos - eye);
            vec3 oc = eye - center;
            float b = dot(oc, dir);
            float c = dot(oc, oc) - radius * radius;
            float h = b * b - c;
            if (h < 0.0) discard;
            vec3 p = eye + dir * (-b - sqrt(h));
            vec3 n = (p - center) / radius;
            vec4 clip = mvp * vec4(p, 1.0);
            gl_FragDepth = (clip.z / clip.w) * 0.5 + 0.5;
            vec3 l = -lightDir;
            vec3 v = -dir;
            vec3 amb = mix(groundColor, skyColor, n.y * 0.5 + 0.5) * ambient;
            vec3 col = ballColor(fragColor.rgb, n, transpose(turn) * n, v, l, amb);
            float fog = clamp((length(eye - p) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(col, fogColor, fog * fog), fragColor.a);
        }
        """;
    /// <summary>Blob shadows from one vertex buffer filled each frame, corners already in the world.</summary>
    public const string ShadowBatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUv;
        out float fragAlpha;
        void main()
        {
            fragUv = vertexTexCoord;
            fragAlpha = vertexColor.a;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ShadowBatchFragment = """
        #version 330
        in vec2 fragUv;
        in float fragAlpha;
        uniform float softness;
        out vec4 finalColor;
        void main()
        {
            float d = length(fragUv - vec2(0.5)) * 2.0;
            float a = 1.0 - smoothstep(1.0 - softness, 1.0, d);
            finalColor = vec4(0.12, 0.14, 0.3, fragAlpha * a);
        }
        """;
    /// <summary>
    /// Matte surfaces (the course's boxes and planes) lit per vertex: their faces are flat, so
    /// the light is the same, and the pixels, most of the screen, cost next to nothing.
    /// </summary>
    public const string MatteVertex = InstanceHeader + """

        """ + LightingUniforms + """

        void main()
        {
            vec4 color;
            mat4 m = unpack(color);
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(m) * vertexNormal);
            float diff = clamp((dot(n, -lightDir) + 0.25) / 1.25, 0.0, 1.0);
            vec3 amb = mix(groundColor, skyColor, n.y * 0.5 + 0.5) * ambient;
            vec3 c = color.rgb * (amb + lightColor * diff * 0.8);
            float fog = clamp((length(eye - world.xyz) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            fragPos = world.xyz;
            fragNormal = n;
            fragUv = vertexTexCoord;
            fragColor = vec4(mix(c, fogColor, fog * fog), color.a);
            gl_Position = mvp * world;
        }
        """;

    public const string MatteFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
