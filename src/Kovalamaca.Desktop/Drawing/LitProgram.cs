/*
 * Compiles a shader once, looks up its uniform locations and shares it with a Raylib material that
 * draws can use. BeginFrame sends the light and camera values, which stay in force for the frame,
 * and SetSurface then prepares each draw. SetSurface remembers the last surface values to avoid
 * sending equal ones again, and BeginFrame clears that memory.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Kovalamaca.Desktop.Drawing;

/// <summary>A compiled surface shader with its material and the uniforms set per frame and per draw.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly Shader shader;
    private readonly int locLightDir, locLightColor, locAmbient, locViewPos, locTexTransform, locSurface;
    private Vector4 lastTexTransform;
    private Vector3 lastSurface;
    public RMaterial Material;

    public LitProgram(string vertex, string fragment, bool instancedProgram)
    {
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambientColor");
        locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        locTexTransform = Raylib.GetShaderLocation(shader, "texTransform");
        locSurface = Raylib.GetShaderLocation(shader, "surface");
        if (instancedProgram)
        {
            // Raylib 5.5 feeds the instance transforms to the attribute at the model matrix slot.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            // Raylib skips the normal matrix when its location is -1.
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        }
        else
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        }
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
    }

    public void BeginFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos)
    {
        Raylib.SetShaderValue(shader, locLightDir, lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locViewPos, viewPos, ShaderUniformDataType.Vec3);
        // NaN equals nothing, itself included, so the first SetSurface of the frame sends both
        // values.
        lastTexTransform = new Vector4(float.NaN);
        lastSurface = new Vector3(float.NaN);
    }

    /// <summary>
    /// Call before the draw it is meant for, since uniforms and material keep their values until
    /// changed.
    /// </summary>
    public void SetSurface(Vector4 texTransform, Vector3 surface, Texture2D texture, RColor color)
    {
        if (texTransform != lastTexTransform)
        {
            Raylib.SetShaderValue(shader, locTexTransform, texTransform, ShaderUniformDataType.Vec4);
            lastTexTransform = texTransform;
        }
        if (surface != lastSurface)
        {
            Raylib.SetShaderValue(shader, locSurface, surface, ShaderUniformDataType.Vec3);
            lastSurface = surface;
        }
        // Map 0 is plain memory that Raylib reads when drawing, so it is written without
        // comparing.
        Material.Maps[0].Texture = texture;
        Material.Maps[0].Color = color;
    }

    /// <summary>
    /// Material refers to this same shader, so it must not be drawn with afterwards.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(shader);
}
