/*
 * Checks that the three entry points of MD5Utils, for text, for bytes and for a file, give the
 * same lowercase hex digest. The file form also returns the length through an out parameter. Tests
 * that need a file create a temporary one and delete it in a finally block, so a failed assertion
 * leaves nothing behind.
 */
using System.Text;
using CSF;

namespace Shell.Tests.update;

public sealed class MD5UtilsTests
{
    // The test suite of RFC 1321, appendix A.5.
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void DigestsMatchTheReferenceVectorsInEveryForm(string text, string expected)
    {
        byte[] bytes = Encoding.ASCII.GetBytes(text);
        // GetTempFileName already creates an empty file, which the test then overwrites.
        string path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, bytes);

            Assert.Equal(expected, MD5Utils.MD5(text));
            Assert.Equal(expected, MD5Utils.MD5ByteFile(bytes));
            Assert.Equal(expected, MD5Utils.MD5File(path, out ulong length));
            Assert.Equal((ulong)bytes.Length, length);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void TextIsDigestedAsUtf8()
    {
        // Characters outside ASCII make the choice of encoding visible in the digest.
        const string text = "资源更新 ✓";

        Assert.Equal(MD5Utils.MD5ByteFile(Encoding.UTF8.GetBytes(text)), MD5Utils.MD5(text));
        Assert.Matches("^[0-9a-f]{32}$", MD5Utils.MD5(text));
    }

    [Fact]
    public void MD5FileClosesTheFileAndReportsTheLengthOfALargeFile()
    {
        string path = Path.GetTempFileName();
        try
        {
            // The length is odd, so reading in blocks of an even size ends with a partial block
            // that must be counted and digested too.
            var data = new byte[300_001];
            new Random(5).NextBytes(data);
            File.WriteAllBytes(path, data);

            string digest = MD5Utils.MD5File(path, out ulong length);
            // Opening with FileShare.None is the check that MD5File has let go of the file: a
            // handle left open can make this throw.
            using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
            }

            Assert.Equal(MD5Utils.MD5ByteFile(data), digest);
            Assert.Equal(300_001ul, length);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
