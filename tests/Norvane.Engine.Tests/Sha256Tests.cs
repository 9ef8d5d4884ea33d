/*
 * Checks the engine's Sha256.HashData in two ways: against fixed hex digests of three short texts,
 * and against the platform's SHA-256 over pseudo-random data of chosen lengths.
 */
using System.Text;
using Norvane.Engine;
using Xunit;

namespace Norvane.Engine.Tests;

public class Sha256Tests
{
    [Fact]
    public void Known_digests_come_out_as_published()
    {
        Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", Hex(""));
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Hex("abc"));
        // At 56 bytes this text leaves no room for the length in its first block, so two blocks
        // are hashed.
        Assert.Equal("248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1",
            Hex("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq"));
    }

    // Every length around the block size and the padding's boundary (55/56 bytes leave no room for the length).
    [Theory]
    [InlineData(1)]
    [InlineData(54)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(128)]
    [InlineData(1000)]
    public void Digests_match_the_system_library_at_block_boundaries(int length)
    {
        var data = new byte[length];
        // Seeding with the length gives a case the same bytes on each run.
        new Random(length).NextBytes(data);
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.HashData(data));
    }

    private static string Hex(string text) => Convert.ToHexStringLower(Sha256.HashData(Encoding.ASCII.GetBytes(text)));
}
