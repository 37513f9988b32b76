/*
 * Holds the GLSL text for drawing shapes and blurs. ShapeShader compiles Vertex with Shape and
 * looks the uniforms up by name, so renaming one here means renaming it there. Shape turns each
 * pixel into the box's own axes and takes its coverage from the signed distance: full at -0.5,
 * half on the edge, none at 0.5. Stroke and sector multiply that coverage, and the overlay alters
 * colour but not alpha. Blur divides by the sum of its weights, so brightness is kept, and writes
 * an alpha of 1.
 */
namespace Glimra.Desktop.Rendering;

/// <summary>GLSL 330 programs of the renderer. Vertex positions arrive in screen pixels (the batch is drawn with an identity model-view).</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Passes the untransformed position on as fragPos, which Shape compares with its centre and
    /// half size; those must therefore be in the same pixels as the vertices. Raylib turns a
    /// rotated quad's corners before they reach the batch, so the fragment program has to undo the
    /// rotation itself. The attribute names and mvp are the ones Raylib binds by default; under
    /// other names they would have to be bound by hand.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragPos;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPos = vertexPosition.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One signed-distance program for every rounded, rotated, stroked or sector shape, textured or not:
    // coverage comes from the distance to the edge, so edges are smooth without multisampling.
    public const string Shape = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragPos;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 center;
        uniform vec2 halfSize;
        uniform float radius;
        uniform vec2 rotation;
        uniform float stroke;
        uniform vec2 sector;
        uniform vec4 overlay;

        const float TAU = 6.28318530718;

        float roundedBox(vec2 p, vec2 b, float r)
        {
            vec2 q = abs(p) - b + r;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        void main()
        {
            vec2 d = fragPos - center;
            vec2 p = vec2(d.x * rotation.x + d.y * rotation.y, -d.x * rotation.y + d.y * rotation.x);
            float dist = roundedBox(p, halfSize, radius);
            float coverage = clamp(0.5 - dist, 0.0, 1.0);
            if (stroke > 0.0)
                coverage *= clamp(0.5 + dist + stroke, 0.0, 1.0);
            if (sector.y < TAU)
            {
                // Angles run clockwise from 12 o'clock (y points down); sector = (start, span).
                float angle = atan(p.x, -p.y) - sector.x;
                angle = mod(angle, TAU);
                float inside = angle <= sector.y ? min(angle, sector.y - angle) : -min(angle - sector.y, TAU - angle);
                coverage *= clamp(0.5 + inside * length(p), 0.0, 1.0);
            }
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            texel.rgb = mix(texel.rgb, overlay.rgb, overlay.a);
            finalColor = vec4(texel.rgb, texel.a * coverage);
        }
        """;

    // One direction of a separable Gaussian; run once across and once down.
    public const string Blur = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 direction;
        uniform float sigma;
        uniform int taps;
        void main()
        {
            float twoSigmaSquared = 2.0 * sigma * sigma;
            vec3 sum = texture(texture0, fragTexCoord).rgb;
            float total = 1.0;
            for (int i = 1; i <= taps; i++)
            {
                float w = exp(-float(i * i) / twoSigmaSquared);
                sum += w * texture(texture0, fragTexCoord + direction * float(i)).rgb;
                sum += w * texture(texture0, fragTexCoord - direction * float(i)).rgb;
                total += 2.0 * w;
            }
            finalColor = vec4(sum / total, 1.0);
        }
        """;
}
