/*
 * Keeps the GLSL sources of the 3D pass and of a smoothing pass as string constants. LitVertex and
 * LitInstancedVertex write the same three outputs, fragWorld, fragNormal and fragColor, which
 * LitFragment reads, so either one can be linked with it and a renamed output must change in all
 * three. EdgeSmoothFragment is separate: it needs a vertex stage that supplies fragTexCoord and a
 * finished frame bound as texture0. Uniforms and attributes are found by name, so a rename here
 * must be matched wherever they are set.
 */
namespace Hoistcraft.Engine.Raylib.Rendering;

/// <summary>The one lit shader: soft wrapped diffuse, hemisphere ambient, emission, linear fog and far softening.</summary>
internal static class Shaders
{
    /// <summary>
    /// The vertex is pushed along its normal in model space before any matrix, so outlineWidth 0
    /// leaves the mesh unchanged and the model's scale also scales the outline: width 0.05 under a
    /// scale of 2 stands 0.1 out in the world. The normal goes through matNormal with w = 0, which
    /// drops any translation. Here mvp must contain the model matrix, because it multiplies a
    /// model-space point; in the instanced stage it multiplies a world position, so there it must
    /// hold view and projection only.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float outlineWidth;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec3 p = vertexPosition + vertexNormal * outlineWidth;
            fragWorld = (matModel * vec4(p, 1.0)).xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    /// <summary>
    /// The lit vertex stage for many copies of one mesh in one draw: each copy's model matrix comes as an
    /// attribute, with the copy's colour carried in its bottom row (always 0 0 0 1 for a placement).
    /// </summary>
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            // Cofactors: the inverse transpose up to the determinant, whose sign keeps mirrored copies right.
            mat3 m = mat3(model);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = normalize(cofactor * vertexNormal) * sign(dot(m[0], cross(m[1], m[2])));
            fragColor = vertexColor * tint;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The light direction points away from the light, hence the minus. Wrapping gives diffuse 1.0
    /// facing the light, 0.45 side-on, and 0 only once ndl falls to about -0.82. Ambient runs from
    /// 0.6 for a normal facing down to 1.0 facing up. Unlit pixels skip this but still get emission
    /// and fog. A fogRange with y not above x turns fog off. Soften holds start, length and
    /// greatest strength: (20, 10, 0.5) at distance 25 gives 0.25. The stronger of fog and
    /// softening wins, they don't add up, and alpha is left alone.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 soften;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 rgb;
            if (unlit == 1) rgb = base.rgb;
            else
            {
                float ndl = dot(n, -lightDir);
                float diffuse = clamp(ndl * 0.55 + 0.45, 0.0, 1.0);
                vec3 amb = ambient * (0.8 + 0.2 * n.y);
                rgb = base.rgb * (amb + lightColor * diffuse * 0.7);
            }
            rgb += emission;
            float d = distance(fragWorld, camPos);
            float fog = fogRange.y > fogRange.x ? clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            float soft = soften.z > 0.0 ? clamp((d - soften.x) / max(soften.y, 0.001), 0.0, 1.0) * soften.z : 0.0;
            rgb = mix(rgb, fogColor, max(fog, soft));
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>
    /// Edge smoothing over the finished 3D frame: where the luma of the corner neighbours changes, the pixel is
    /// blended along the edge (across its gradient), up to a few texels; flat areas pass straight through.
    /// </summary>
    public const string EdgeSmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec3 centre = texture(texture0, fragTexCoord).rgb;
            float lc = luma(centre);
            float a = luma(texture(texture0, fragTexCoord + vec2(-texel.x, -texel.y)).rgb);
            float b = luma(texture(texture0, fragTexCoord + vec2(texel.x, -texel.y)).rgb);
            float c = luma(texture(texture0, fragTexCoord + vec2(-texel.x, texel.y)).rgb);
            float d = luma(texture(texture0, fragTexCoord + vec2(texel.x, texel.y)).rgb);
            float lo = min(lc, min(min(a, b), min(c, d)));
            float hi = max(lc, max(max(a, b), max(c, d)));
            // Low contrast (or a dark gradient) is no edge: most of the frame stops here.
            if (hi - lo < max(0.04, hi * 0.12)) { finalColor = vec4(centre, 1.0); return; }
            // Along the edge: perpendicular to the luma gradient of the four corners.
            vec2 along = vec2((c + d) - (a + b), (a + c) - (b + d));
            float shortest = min(abs(along.x), abs(along.y)) + max((a + b + c + d) * 0.03125, 0.0078125);
            along = clamp(along / shortest, vec2(-6.0), vec2(6.0)) * texel;
            vec3 near = 0.5 * (texture(texture0, fragTexCoord - along * 0.1667).rgb + texture(texture0, fragTexCoord + along * 0.1667).rgb);
            vec3 far = 0.5 * near + 0.25 * (texture(texture0, fragTexCoord - along * 0.5).rgb + texture(texture0, fragTexCoord + along * 0.5).rgb);
            float lf = luma(far);
            // The wide blend may reach past the edge into another surface; fall back to the narrow one then.
            finalColor = vec4((lf < lo || lf > hi) ? near : far, 1.0);
        }
        """;
}
