using System.Security.Cryptography;
using Mirvo.Engine;

namespace Mirvo.Tests.Engine;

public class Sha256Tests
{
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    // 56 bytes: the length no longer fits the block, so the padding takes a second one.
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void The_standard_examples_hash_to_their_published_digests(string text, string digest) =>
        Assert.Equal(digest, Convert.ToHexStringLower(Sha256.HashData(System.Text.Encoding.ASCII.GetBytes(text))));

    [Fact]
    public void Every_length_across_the_block_and_padding_seams_hashes_as_the_platform_does()
    {
        var random = new Random(7);
        var data = new byte[300];
        random.NextBytes(data);
        for (int n = 0; n <= data.Length; n++)
            Assert.True(SHA256.HashData(data.AsSpan(0, n)).AsSpan().SequenceEqual(Sha256.HashData(data.AsSpan(0, n))), $"{n} bytes");
    }
}
