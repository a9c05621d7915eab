using System.Numerics;

namespace Rockfall.Desktop.Window;

/// <summary>
/// raylib's own matrix arithmetic (its m0..m15 fields, each product summed in its order), for the copies of a
/// mesh drawn in one call: their matrices are then the very ones raylib makes for a mesh drawn alone, to the bit, so
/// a batch draws the same pixels (scenery laid face to face shows a last-bit difference as a row of swapped pixels).
/// </summary>
internal static class RaylibMatrices
{
    /// <summary>The matrix's fields in raylib's order: m[0..3] are its first column, as raylib sends them to the shader.</summary>
    public static void Fields(in Matrix4x4 a, Span<float> m)
    {
        m[0] = a.M11; m[4] = a.M12; m[8] = a.M13; m[12] = a.M14;
        m[1] = a.M21; m[5] = a.M22; m[9] = a.M23; m[13] = a.M24;
        m[2] = a.M31; m[6] = a.M32; m[10] = a.M33; m[14] = a.M34;
        m[3] = a.M41; m[7] = a.M42; m[11] = a.M43; m[15] = a.M44;
    }

    /// <summary>raylib's product of <paramref name="left"/> and <paramref name="right"/> (left's transform first).</summary>
    public static void Multiply(ReadOnlySpan<float> left, ReadOnlySpan<float> right, Span<float> result)
    {
        for (var i = 0; i < 4; i++)
        {
            var l0 = left[4 * i];
            var l1 = left[4 * i + 1];
            var l2 = left[4 * i + 2];
            var l3 = left[4 * i + 3];
            for (var j = 0; j < 4; j++)
                result[4 * i + j] = l0 * right[j] + l1 * right[4 + j] + l2 * right[8 + j] + l3 * right[12 + j];
        }
    }

    /// <summary>raylib's inverse, transposed: the matrix its meshes' normals are turned by.</summary>
    public static void NormalMatrix(ReadOnlySpan<float> m, Span<float> result)
    {
        float a00 = m[0], a01 = m[1], a02 = m[2], a03 = m[3];
        float a10 = m[4], a11 = m[5], a12 = m[6], a13 = m[7];
        float a20 = m[8], a21 = m[9], a22 = m[10], a23 = m[11];
        float a30 = m[12], a31 = m[13], a32 = m[14], a33 = m[15];
        var b00 = a00 * a11 - a01 * a10;
        var b01 = a00 * a12 - a02 * a10;
        var b02 = a00 * a13 - a03 * a10;
        var b03 = a01 * a12 - a02 * a11;
        var b04 = a01 * a13 - a03 * a11;
        var b05 = a02 * a13 - a03 * a12;
        var b06 = a20 * a31 - a21 * a30;
        var b07 = a20 * a32 - a22 * a30;
        var b08 = a20 * a33 - a23 * a30;
        var b09 = a21 * a32 - a22 * a31;
        var b10 = a21 * a33 - a23 * a31;
        var b11 = a22 * a33 - a23 * a32;
        var invDet = 1.0f / (b00 * b11 - b01 * b10 + b02 * b09 + b03 * b08 - b04 * b07 + b05 * b06);
        // The inverse's fields, each written to its transposed place.
        result[0] = (a11 * b11 - a12 * b10 + a13 * b09) * invDet;
        result[4] = (-a01 * b11 + a02 * b10 - a03 * b09) * invDet;
        result[8] = (a31 * b05 - a32 * b04 + a33 * b03) * invDet;
        result[12] = (-a21 * b05 + a22 * b04 - a23 * b03) * invDet;
        result[1] = (-a10 * b11 + a12 * b08 - a13 * b07) * invDet;
        result[5] = (a00 * b11 - a02 * b08 + a03 * b07) * invDet;
        result[9] = (-a30 * b05 + a32 * b02 - a33 * b01) * invDet;
        result[13] = (a20 * b05 - a22 * b02 + a23 * b01) * invDet;
        result[2] = (a10 * b10 - a11 * b08 + a13 * b06) * invDet;
        result[6] = (-a00 * b10 + a01 * b08 - a03 * b06) * invDet;
        result[10] = (a30 * b04 - a31 * b02 + a33 * b00) * invDet;
        result[14] = (-a20 * b04 + a21 * b02 - a23 * b00) * invDet;
        result[3] = (-a10 * b09 + a11 * b07 - a12 * b06) * invDet;
        result[7] = (a00 * b09 - a01 * b07 + a02 * b06) * invDet;
        result[11] = (-a30 * b03 + a31 * b01 - a32 * b00) * invDet;
        result[15] = (a20 * b03 - a21 * b01 + a22 * b00) * invDet;
    }
}
