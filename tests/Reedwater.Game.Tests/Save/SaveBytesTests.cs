using System.Text;
using Reedwater.Game.Save;

namespace Reedwater.Game.Tests.Save;

/// <summary>The save file's bytes are the players' progress on disk: a tidier writer must write exactly what the old one did.</summary>
public class SaveBytesTests
{
    /// <summary>The game module's name when the fixture was written; the stream names the module, so a new version only changes that string.</summary>
    private const string FixtureLibrary = "Reedwater.Game, Version=0.9.0.0, Culture=neutral, PublicKeyToken=null";

    private static readonly string FixturePath = Path.Combine(AppContext.BaseDirectory, "Save", "Fixtures", "full-save.bin");

    /// <summary>Every record kind, spare list room, an empty scene slot, a record and a string each reached twice, odd float bits.</summary>
    internal static GameData Sample()
    {
        GameData game = SaveSamples.Full(nestsPerLevel: 5);
        game.savedScenes[2].savedInventoryData = game.savedScenes[1].savedInventoryData;
        game.savedScenes[3].savedNests.Capacity = 9;
        game.savedScenes = [.. game.savedScenes, null!];
        game.savedScenes[0].saveTasksProgression.levelTasks = [];
        game.savedScenes[0].savedInventoryData.energy = SaveSamples.OddFloats[0];
        return game;
    }

    [Fact]
    public void A_full_save_is_written_byte_for_byte_as_before_and_reads_back_whole()
    {
        byte[] expected = WithLibrary(File.ReadAllBytes(FixturePath), FixtureLibrary, SaveFormat.Library);

        byte[] written = SaveWriter.ToBytes(Sample());

        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(written));
        Assert.Equal(SaveSamples.Dump(Sample()), SaveSamples.Dump(SaveReader.Read(expected)));
    }

    // The library record's name as a length-prefixed string (one length byte: both names are shorter than 128).
    private static byte[] WithLibrary(byte[] bytes, string from, string to)
    {
        byte[] old = [(byte)from.Length, .. Encoding.UTF8.GetBytes(from)];
        byte[] now = [(byte)to.Length, .. Encoding.UTF8.GetBytes(to)];
        int at = bytes.AsSpan().IndexOf(old);
        Assert.True(at > 0, "the fixture names no game module");
        return [.. bytes.AsSpan(0, at), .. now, .. bytes.AsSpan(at + old.Length)];
    }
}
