using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Projection matrices of the engine's clip space, and the conversion to OpenGL's.
/// </summary>
/// <remarks>
/// Engine convention (row vectors, v' = v * M): view space is left-handed, +X right, +Y up,
/// +Z forward. Clip x and y run -w..w with +y up; clip z runs 0..w (0 at the near plane,
/// w at the far plane); w = view z for perspective, 1 for orthographic.
///
/// OpenGL backend: clip z must run -w..w. Multiply the engine projection by
/// <see cref="EngineToOpenGL"/> (z' = 2z - w), i.e. use <see cref="ToOpenGL"/>. Then
/// the row-major memory of a System.Numerics matrix (M11, M12, ... M44) read as a column-major
/// OpenGL matrix is exactly the column-vector form, so upload it without transposing
/// (glUniformMatrix4fv(transpose = false)). An API that takes a column-vector matrix in
/// row-major order needs Matrix4x4.Transpose first. Face winding: clockwise triangles (seen from
/// the camera) are front faces in the engine; with this conversion they stay clockwise in window
/// space, so set glFrontFace(GL_CW) or cull accordingly.
/// </remarks>
public static class ClipSpace
{
    /// <summary>Row-vector matrix taking engine clip z (0..w) to OpenGL clip z (-w..w).</summary>
    public static readonly Matrix4x4 EngineToOpenGL = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    public static Matrix4x4 ToOpenGL(Matrix4x4 engineProjection) => engineProjection * EngineToOpenGL;

    /// <summary>Perspective projection; fovY in degrees, aspect = width / height.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * 0.5f * Mathf.Deg2Rad);
        float range = far - near;
        if (MathF.Abs(range) < 1e-12f) range = 1e-12f;
        if (MathF.Abs(aspect) < 1e-12f) aspect = 1f;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, far / range, 1,
            0, 0, -near * far / range, 0);
    }

    /// <summary>Orthographic projection; size is half the view height in world units.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        float range = far - near;
        if (MathF.Abs(range) < 1e-12f) range = 1e-12f;
        if (MathF.Abs(size) < 1e-12f) size = 1e-12f;
        if (MathF.Abs(aspect) < 1e-12f) aspect = 1f;
        return new Matrix4x4(
            1f / (size * aspect), 0, 0, 0,
            0, 1f / size, 0, 0,
            0, 0, 1f / range, 0,
            0, 0, -near / range, 1);
    }

    /// <summary>Orthographic projection of a pixel area (0..width, 0..height) with z in near..far.</summary>
    public static Matrix4x4 PixelOrthographic(float width, float height, float near = -1000f, float far = 1000f)
    {
        float range = far - near;
        return new Matrix4x4(
            2f / width, 0, 0, 0,
            0, 2f / height, 0, 0,
            0, 0, 1f / range, 0,
            -1f, -1f, -near / range, 1);
    }
}
