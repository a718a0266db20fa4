using System.Buffers.Binary;

namespace ExtensionX
{
    public static partial class Util
    {
        /// <summary>A random 64-bit id: the first 8 bytes of a fresh GUID read as a little-endian signed integer.</summary>
        public static long GenerateId()
        {
            Span<byte> bytes = stackalloc byte[16];
            Guid.NewGuid().TryWriteBytes(bytes);
            return BinaryPrimitives.ReadInt64LittleEndian(bytes);
        }
    }
}
