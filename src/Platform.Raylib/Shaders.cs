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

        void main()
        {
            vec4 color;
            mat4 m = unpack(color);
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = mat3(m) * vertexNormal;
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
        in vec2 fragUv;
        in vec4 fragColor;
        out vec4 finalColor;
        """ + LightingUniforms + """

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 l = -lightDir;
            vec3 v = normalize(eye - fragPos);
            // Wrapped diffuse keeps the shadow side soft, as toys look under a bright sky.
            float diff = clamp((dot(n, l) + 0.25) / 1.25, 0.0, 1.0);
            vec3 amb = mix(groundColor, skyColor, n.y * 0.5 + 0.5) * ambient;
            vec3 h = normalize(l + v);
            float shine = pow(clamp(dot(n, h), 0.0, 1.0), 40.0) * 0.45;
            float rim = pow(clamp(1.0 - dot(n, v), 0.0, 1.0), 3.0) * 0.22;
            vec3 c = fragColor.rgb * (amb + lightColor * diff * 0.8) + lightColor * shine + skyColor * rim;
            float fog = clamp((length(eye - fragPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, fog * fog), fragColor.a);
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
            float fog = clamp((length(eye - fragPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, fog * fog), clamp(fragColor.a + 0.25 * fresnel + sparkle * 0.2, 0.0, 1.0));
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
        void main()
        {
            vec4 color;
            mat4 m = unpack(color);
            center = m[3].xyz;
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
        uniform mat4 mvp;
        out vec4 finalColor;
        """ + LightingUniforms + """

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
            float diff = clamp((dot(n, l) + 0.25) / 1.25, 0.0, 1.0);
            vec3 amb = mix(groundColor, skyColor, n.y * 0.5 + 0.5) * ambient;
            vec3 hv = normalize(l + v);
            float shine = pow(clamp(dot(n, hv), 0.0, 1.0), 40.0) * 0.45;
            float rim = pow(clamp(1.0 - dot(n, v), 0.0, 1.0), 3.0) * 0.22;
            vec3 col = fragColor.rgb * (amb + lightColor * diff * 0.8) + lightColor * shine + skyColor * rim;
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
