namespace CSF
{
    /// <summary>MD5 digests (RFC 1321) as 32 lowercase hexadecimal digits, most significant byte first.</summary>
    public static class MD5Utils
    {
        /// <summary>Digest of a byte array; verifies downloaded bodies.</summary>
        public static string MD5ByteFile(byte[] data)
        {
            ArgumentNullException.ThrowIfNull(data);
            return MD5ByteFile(data.AsSpan());
        }

        /// <summary>Digest of a span of bytes.</summary>
        public static string MD5ByteFile(ReadOnlySpan<byte> data) =>
            Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(data));

        /// <summary>Digest of a file's content, which is read once; <paramref name="length"/> receives its length in bytes.</summary>
        public static string MD5File(string path, out ulong length)
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, FileOptions.SequentialScan);
            byte[] hash = System.Security.Cryptography.MD5.HashData(stream);
            length = (ulong)stream.Position;
            return Convert.ToHexStringLower(hash);
        }

        /// <summary>Digest of a text's UTF-8 bytes.</summary>
        public static string MD5(string text)
        {
            ArgumentNullException.ThrowIfNull(text);
            return MD5ByteFile(System.Text.Encoding.UTF8.GetBytes(text));
        }
    }
}
