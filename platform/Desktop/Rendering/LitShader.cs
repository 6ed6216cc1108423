using System.Numerics;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace FourSides.Desktop;

/// <summary>
/// Our surface shader: texture times tint times vertex colour, lit by one directional light (diffuse plus a
/// soft sky/ground ambient) with emission, and a distance fog toward the camera's background colour.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // The light and the fog distance are worked out per vertex and blended across each triangle: on a CPU
    // rasteriser the per-pixel cost is what limits the frame, and the scene's surfaces are either small (the
    // figures) or flat and finely cut along the track (road, walls, tube), where per-pixel lighting would give
    // the same picture. Both sides' light is passed, so that double-sided surfaces are lit on the side seen.
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float emission;
        uniform float lit;
        #ifdef FOG
        uniform vec3 viewPos;
        out float fragDistance;
        #endif
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        out vec4 fragFront;
        out vec3 fragBack;

        vec3 lightOf(vec3 n)
        {
            float diffuse = max(dot(n, -lightDir), 0.0);
            float sky = 0.8 + 0.2 * n.y;
            return ambientColor * sky + lightColor * diffuse;
        }

        void main()
        {
        #ifdef INSTANCED
            // mvp is the view-projection here. The normal matrix is the cofactor matrix of the model's 3x3 part
            // (the inverse transpose times the determinant), turned by the determinant's sign: the same direction
            // as the inverse transpose, normalised below.
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float det = dot(m[0], cofactor[0]);
            vec3 normal = (det < 0.0 ? -1.0 : 1.0) * (cofactor * vertexNormal);
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 normal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            vec3 front = vec3(1.0), back = vec3(1.0);
            if (lit > 0.5)
            {
                float len = length(normal);
                vec3 n = len > 1e-4 ? normal / len : vec3(0.0, 1.0, 0.0);
                front = lightOf(n);
                back = lightOf(-n);
            }
            float glow = clamp(emission, 0.0, 1.0);
            fragFront = vec4(vertexColor.rgb * mix(front, vec3(1.0), glow), vertexColor.a);
            fragBack = vertexColor.rgb * mix(back, vec3(1.0), glow);
        #ifdef FOG
            fragDistance = length(viewPos - world.xyz);
        #endif
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
        }
        """;

    private const string FragmentSource = """
        #ifdef FOG
        in float fragDistance;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        #endif
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 uvScale;
        uniform vec2 uvOffset;
        #endif
        in vec4 fragFront;
        in vec3 fragBack;
        uniform vec4 colDiffuse;
        uniform float opaque;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord * uvScale + uvOffset) * colDiffuse;
        #else
            vec4 base = colDiffuse;
        #endif
            vec3 c = base.rgb * (gl_FrontFacing ? fragFront.rgb : fragBack);
        #ifdef FOG
            float f = clamp((fragDistance - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            c = mix(c, fogColor, f * f);
        #endif
            finalColor = vec4(c, opaque > 0.5 ? 1.0 : base.a * fragFront.a);
        }
        """;

    private readonly int _uvScale, _uvOffset, _lightDir, _lightColor, _ambient, _emission, _lit, _opaque, _viewPos, _fogColor, _fogRange;
    private readonly int _mvp, _model, _normal, _colDiffuse, _texture0, _colorAttribute, _instanceAttribute;
    // The values last sent while the shader is bound for the scene's meshes (uniforms keep their values
    // between draws, so a value equal to the last one is not sent again).
    private Vector2 _lastUvScale, _lastUvOffset;
    private float _lastEmission, _lastLit, _lastOpaque;
    private Vector4 _lastColor;
    private bool _materialKnown;

    /// <param name="textured">
    /// False builds the variant for untextured surfaces: it skips the texture lookup (a white texel, so the
    /// picture is the same) and saves its cost per pixel on CPU rasterisers.
    /// </param>
    /// <param name="fog">
    /// False builds the variant for surfaces wholly nearer than where the fog starts: the same picture without
    /// the per-pixel distance.
    /// </param>
    /// <param name="instanced">
    /// True builds the variant that draws many copies of a mesh in one call, each with its model matrix from
    /// the per-instance attribute "instanceTransform" (see <see cref="DrawInstanced"/>).
    /// </param>
    public LitShader(bool textured = true, bool fog = true, bool instanced = false)
    {
        Textured = textured;
        Fog = fog;
        Instanced = instanced;
        var defines = "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (fog ? "#define FOG\n" : "") + (instanced ? "#define INSTANCED\n" : "");
        Shader = RL.LoadShaderFromMemory(defines + VertexSource, defines + FragmentSource);
        Valid = RL.IsShaderValid(Shader) && Shader.Id != Rl.Rlgl.GetShaderIdDefault();
        _uvScale = RL.GetShaderLocation(Shader, "uvScale");
        _uvOffset = RL.GetShaderLocation(Shader, "uvOffset");
        _lightDir = RL.GetShaderLocation(Shader, "lightDir");
        _lightColor = RL.GetShaderLocation(Shader, "lightColor");
        _ambient = RL.GetShaderLocation(Shader, "ambientColor");
        _emission = RL.GetShaderLocation(Shader, "emission");
        _lit = RL.GetShaderLocation(Shader, "lit");
        _opaque = RL.GetShaderLocation(Shader, "opaque");
        _viewPos = RL.GetShaderLocation(Shader, "viewPos");
        _fogColor = RL.GetShaderLocation(Shader, "fogColor");
        _fogRange = RL.GetShaderLocation(Shader, "fogRange");
        // raylib binds the normal matrix only when the shader says where it is.
        Shader.Locs[(int)Rl.ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(Shader, "matNormal");
        _mvp = Shader.Locs[(int)Rl.ShaderLocationIndex.MatrixMvp];
        _model = Shader.Locs[(int)Rl.ShaderLocationIndex.MatrixModel];
        _normal = Shader.Locs[(int)Rl.ShaderLocationIndex.MatrixNormal];
        _colDiffuse = Shader.Locs[(int)Rl.ShaderLocationIndex.ColorDiffuse];
        _texture0 = Shader.Locs[(int)Rl.ShaderLocationIndex.MapAlbedo];
        _colorAttribute = Shader.Locs[(int)Rl.ShaderLocationIndex.VertexColor];
        _instanceAttribute = instanced ? RL.GetShaderLocationAttrib(Shader, "instanceTransform") : -1;
        if (instanced && _instanceAttribute < 0) Valid = false;
    }

    public Rl.Shader Shader { get; }
    public bool Textured { get; }
    public bool Fog { get; }
    public bool Instanced { get; }
    /// <summary>False when the GPU refused our shader (raylib's default shader is used then, unlit).</summary>
    public bool Valid { get; }

    /// <summary>Per-frame values: the light (OpenGL space), the camera position and the fog.</summary>
    public void SetFrame(Vector3 lightDirGl, Vector3 lightColor, Vector3 ambient, Vector3 viewPosGl, Vector3 fogColor, Vector2 fogRange)
    {
        Set3(_lightDir, lightDirGl); Set3(_lightColor, lightColor); Set3(_ambient, ambient);
        Set3(_viewPos, viewPosGl); Set3(_fogColor, fogColor); Set2(_fogRange, fogRange);
    }

    /// <summary>
    /// Binds the shader for a run of mesh draws (<see cref="DrawMesh"/>): the sampler on unit 0 and white as
    /// the vertex colour of meshes without colours. The per-material values are sent again on first use.
    /// </summary>
    public void BeginMeshes(in Matrix4x4 viewProjection)
    {
        Bind();
        if (Instanced && _mvp >= 0) Rl.Rlgl.SetUniformMatrix(_mvp, viewProjection);
        int unit = 0;
        if (_texture0 >= 0) Rl.Rlgl.SetUniform(_texture0, &unit, (int)Rl.ShaderUniformDataType.Int, 1);
        if (_colorAttribute >= 0)
        {
            var white = Vector4.One;
            Rl.Rlgl.SetVertexAttributeDefault(_colorAttribute, &white, (int)Rl.ShaderAttributeDataType.Vec4, 4);
        }
        _materialKnown = false;
    }

    /// <summary>Binds the shader again within a run of mesh draws (after another one was bound); the sent values still hold.</summary>
    public void Bind() => Rl.Rlgl.EnableShader(Shader.Id);

    /// <summary>Per-material values while the shader is bound by <see cref="BeginMeshes"/>; unchanged values are skipped.</summary>
    public void SetMaterialBound(Vector4 color, Vector2 uvScale, Vector2 uvOffset, float emission, bool lit, bool opaque)
    {
        float litF = lit ? 1f : 0f, opaqueF = opaque ? 1f : 0f;
        bool all = !_materialKnown;
        if (all || color != _lastColor) { _lastColor = color; if (_colDiffuse >= 0) Rl.Rlgl.SetUniform(_colDiffuse, &color, (int)Rl.ShaderUniformDataType.Vec4, 1); }
        if (all || uvScale != _lastUvScale) { _lastUvScale = uvScale; if (_uvScale >= 0) Rl.Rlgl.SetUniform(_uvScale, &uvScale, (int)Rl.ShaderUniformDataType.Vec2, 1); }
        if (all || uvOffset != _lastUvOffset) { _lastUvOffset = uvOffset; if (_uvOffset >= 0) Rl.Rlgl.SetUniform(_uvOffset, &uvOffset, (int)Rl.ShaderUniformDataType.Vec2, 1); }
        if (all || emission != _lastEmission) { _lastEmission = emission; if (_emission >= 0) Rl.Rlgl.SetUniform(_emission, &emission, (int)Rl.ShaderUniformDataType.Float, 1); }
        if (all || litF != _lastLit) { _lastLit = litF; if (_lit >= 0) Rl.Rlgl.SetUniform(_lit, &litF, (int)Rl.ShaderUniformDataType.Float, 1); }
        if (all || opaqueF != _lastOpaque) { _lastOpaque = opaqueF; if (_opaque >= 0) Rl.Rlgl.SetUniform(_opaque, &opaqueF, (int)Rl.ShaderUniformDataType.Float, 1); }
        _materialKnown = true;
    }

    /// <summary>
    /// Draws an uploaded mesh with the bound shader: <paramref name="model"/> and <paramref name="viewProjection"/>
    /// in raylib's (column-vector) convention.
    /// </summary>
    public void DrawMesh(uint vao, int triangles, in Matrix4x4 model, in Matrix4x4 viewProjection)
    {
        if (_mvp >= 0) Rl.Rlgl.SetUniformMatrix(_mvp, viewProjection * model);
        if (_model >= 0) Rl.Rlgl.SetUniformMatrix(_model, model);
        if (_normal >= 0)
        {
            if (!Matrix4x4.Invert(model, out var inverse)) inverse = Matrix4x4.Identity;
            Rl.Rlgl.SetUniformMatrix(_normal, Matrix4x4.Transpose(inverse));
        }
        Rl.Rlgl.EnableVertexArray(vao);
        Rl.Rlgl.DrawVertexArrayElements(0, triangles * 3, null);
    }

    /// <summary>
    /// Draws <paramref name="count"/> copies of an uploaded mesh with the bound instanced shader, their model
    /// matrices (OpenGL's column-major layout) read from <paramref name="instanceBuffer"/> starting at
    /// <paramref name="firstInstance"/>.
    /// </summary>
    public void DrawInstanced(uint vao, int triangles, uint instanceBuffer, int firstInstance, int count)
    {
        uint loc = (uint)_instanceAttribute;
        GlApi.BindVertexArray(vao);
        GlApi.BindBuffer(GlApi.ArrayBuffer, instanceBuffer);
        nint start = (nint)firstInstance * 64;
        for (uint c = 0; c < 4; c++)
        {
            GlApi.EnableAttrib(loc + c);
            GlApi.VertexAttribPointer(loc + c, 4, GlApi.Float, false, 64, start + (nint)(c * 16));
            GlApi.AttribDivisor(loc + c, 1);
        }
        GlApi.DrawElementsInstanced(GlApi.Triangles, triangles * 3, GlApi.UnsignedShort, count);
        // The mesh's vertex array may be drawn without instances too: leave it as it was.
        for (uint c = 0; c < 4; c++) GlApi.DisableAttrib(loc + c);
        GlApi.BindBuffer(GlApi.ArrayBuffer, 0);
    }

    /// <summary>Ends a run of mesh draws: unbinds the vertex array and the shader.</summary>
    public void EndMeshes()
    {
        Rl.Rlgl.DisableVertexArray();
        Rl.Rlgl.DisableShader();
    }

    private void Set1(int loc, float v) { if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, Rl.ShaderUniformDataType.Float); }
    private void Set2(int loc, Vector2 v) { if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, Rl.ShaderUniformDataType.Vec2); }
    private void Set3(int loc, Vector3 v) { if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, Rl.ShaderUniformDataType.Vec3); }

    public void Dispose() { if (Valid) RL.UnloadShader(Shader); }
}
