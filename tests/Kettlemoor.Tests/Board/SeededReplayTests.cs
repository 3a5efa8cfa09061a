using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Kettlemoor.Tests.Board;

// Whole levels played by the same player from the same seed give the same game, frame by frame: where every
// piece stands and what it is, the score, the moves and when input opens. The digests were taken from the game
// as it plays; a change to the engine or the board that moves anything by the least amount shows here.
public class SeededReplayTests
{
    [Theory]
    [InlineData(1, 1ul, "0BC5C518315CFAC5", 230, 1653)]
    [InlineData(1, 7ul, "9BA20D6F82F88AA5", 220, 1732)]
    [InlineData(2, 1ul, "D41C05CAC8E97344", 400, 2419)]
    [InlineData(2, 7ul, "7047813B95EC26B9", 470, 2740)]
    public void A_seeded_play_through_gives_the_same_frames(int level, ulong seed, string digest, int score, int frames)
    {
        // The stored progress the digests were taken with: the levels before it completed, one level entered.
        using var h = LevelHarness.Open(level, wlvlfail: 1, seed: seed);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        byte[] bytes = new byte[12];
        int observed = 0;
        void Observe()
        {
            observed++;
            foreach (var piece in h.Items)
            {
                var p = piece.GameObject.Transform.Position;
                BinaryPrimitives.WriteSingleLittleEndian(bytes, p.x);
                BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4), p.y);
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), piece.id);
                hash.AppendData(bytes);
            }
            BinaryPrimitives.WriteInt32LittleEndian(bytes, ScoreManager.score);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), MovesManager.moves);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), h.CanPlay ? 1 : 0);
            hash.AppendData(bytes);
        }

        h.PlayToEnd(Observe);
        h.SecondsUntil(() =>
        {
            Observe();
            return h.Button("conttonext2").GameObject.ActiveSelf;
        });

        Assert.Equal((digest, score, frames), (Convert.ToHexString(hash.GetHashAndReset())[..16], ScoreManager.score, observed));
    }
}
