using System.Text;

namespace Pounce.Engine;

/// <summary>The stable hashes of names.</summary>
internal static class NameHash
{
    /// <summary>FNV-1a over the UTF-8 bytes: the same value in every run and on every machine.</summary>
    public static int Compute(string name)
    {
        unchecked
        {
            var hash = 2166136261u;
            Span<byte> buffer = stackalloc byte[256];
            var bytes = name.Length * 3 <= buffer.Length ? buffer[..Encoding.UTF8.GetBytes(name, buffer)] : Encoding.UTF8.GetBytes(name);
            foreach (var b in bytes)
            {
                hash ^= b;
                hash *= 16777619u;
            }
            return (int)hash;
        }
    }
}
