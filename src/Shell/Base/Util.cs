using System.Security.Cryptography;

namespace Shell.Base;

/// <summary>MD5 digests, clearing a scene object's children and the network reachability flags.</summary>
public static class Util
{
    /// <summary>Lowercase hex MD5 of the file's bytes from <paramref name="offset"/> to the end.</summary>
    public static string GetMD5Str(string file, int offset) => MD5ToString(GetMD5(file, offset));

    /// <summary>Lowercase hex MD5 of the bytes from <paramref name="offset"/> to the end.</summary>
    public static string GetMD5Str(byte[] data, int offset) => MD5ToString(GetMD5(data, offset));

    /// <exception cref="InvalidOperationException">"GetMD5() fail, error:" and the cause (a missing file included).</exception>
    public static byte[] GetMD5(string file, int offset)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(file);
        }
        catch (Exception e)
        {
            throw Md5Failure(e);
        }
        return GetMD5(data, offset);
    }

    /// <exception cref="InvalidOperationException">"GetMD5() fail, error:" and the cause.</exception>
    public static byte[] GetMD5(byte[] data, int offset)
    {
        if (data is null) throw Md5Failure(new ArgumentNullException(nameof(data)));
        try
        {
            return MD5.HashData(data.AsSpan(offset));
        }
        catch (Exception e)
        {
            throw Md5Failure(e);
        }
    }

    /// <summary>Each byte as two lowercase hex digits.</summary>
    /// <exception cref="InvalidOperationException">"MD5ToString() fail, error:" and the cause.</exception>
    public static string MD5ToString(byte[] bytes)
    {
        try
        {
            return Convert.ToHexStringLower(bytes);
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("MD5ToString() fail, error:" + e.Message, e);
        }
    }

    /// <summary>Destroys the scene object of every child of <paramref name="t"/>, last child first.</summary>
    public static void ClearChild(Transform? t)
    {
        if (t == null) return;   // also a destroyed transform
        for (int i = t.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(t.GetChild(i).GameObject);
    }

    /// <summary>The device reports some network.</summary>
    public static bool NetAvailable => Reachability.Current != NetworkReachability.NotReachable;

    /// <summary>The network is the local-area (Wi-Fi) kind.</summary>
    public static bool IsWifi => Reachability.Current == NetworkReachability.ReachableViaLocalAreaNetwork;

    private static Exception Md5Failure(Exception e) => new InvalidOperationException("GetMD5() fail, error:" + e.Message, e);
}
