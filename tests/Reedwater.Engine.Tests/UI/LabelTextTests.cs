/*
 * Checks how a TextLabel turns numbers, interpolated lines and plain strings into shown text, and
 * what that costs. SetNumber and Format write into letters the label keeps and grows, while a
 * string given through Text is drawn as that string. The tests compare the two routes by the text
 * read back, the draw command, the state hash and the bytes allocated. Where measuring or drawing
 * matters, the label is opened in a World, and Step must run before commands or measure counts are
 * read.
 */
using System.Globalization;
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Tests.Core;
using Reedwater.Engine.UI;

namespace Reedwater.Engine.Tests.UI;

public class LabelTextTests
{
    // Columns: the number, what the label reads.
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-7, "-7")]
    [InlineData(1999, "1999")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(int.MinValue, "-2147483648")]
    public void A_label_shows_its_number_in_the_invariant_culture_whatever_the_players_culture(int number, string reads)
    {
        // The current culture belongs to the running thread, so it is put back in the finally
        // block; otherwise later tests there would format with "~".
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            // A culture that writes its minus sign and its decimal point otherwise.
            var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            odd.NumberFormat.NegativeSign = "~";
            odd.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = odd;
            var label = new TextLabel();
            label.SetNumber(number);
            Assert.Equal(reads, label.Text);

            label.Format($"{number} / {number}: {number * 0.5f:0.0}");
            // The expected fraction names the invariant culture because plain interpolation here
            // would follow the odd one: -7 must read "-7 / -7: -3.5", not "~3,5".
            Assert.Equal($"{reads} / {reads}: {(number * 0.5f).ToString("0.0", CultureInfo.InvariantCulture)}", label.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_line_longer_than_the_buffer_and_a_string_between_lines_read_as_they_were_written()
    {
        var label = new TextLabel();
        Assert.Equal("", label.Text);
        label.Format($"{1} / {2}");
        Assert.Equal("1 / 2", label.Text);
        // Reading twice must return the same string object, so an unchanged line costs one string
        // however often it is read.
        Assert.Same(label.Text, label.Text);

        // Grown in the middle of a line, it keeps what was written before.
        string phrase = new('x', 40);
        label.Format($"{7} {phrase} {-2.5f}");
        Assert.Equal($"7 {phrase} -2.5", label.Text);
        // 40 + 40 + 11 + 40 + 6 = 137 letters, so room has to be found again after the previous
        // 47-letter line.
        label.Format($"{phrase}{phrase}{int.MinValue}{phrase}{-0.125f:0.000}");
        Assert.Equal($"{phrase}{phrase}-2147483648{phrase}-0.125", label.Text);

        // Room made later keeps the letters shown.
        label.ReserveLetters(400);
        // Reads the letters themselves, since Text could answer with the string it already made
        // and hide letters lost in the move.
        Assert.Equal($"{phrase}{phrase}-2147483648{phrase}-0.125", label.Shown.Letters.ToString());

        // A number that no longer fits what is left of the buffer.
        string filler = new('y', 30);
        // Fresh labels are used because the first one already has ample room. The number ends at
        // 30 + 11 = 41 letters, the fraction below at 30 + 8 = 38.
        var number = new TextLabel();
        number.Format($"{filler}{int.MinValue}");
        Assert.Equal(filler + "-2147483648", number.Text);
        var fraction = new TextLabel();
        fraction.Format($"{filler}{-1234.5f:0.00}");
        Assert.Equal(filler + "-1234.50", fraction.Text);

        label.Format($"Back to the start in {3}... and {int.MinValue} {int.MaxValue} {-1.5f} sticks");
        Assert.Equal("Back to the start in 3... and -2147483648 2147483647 -1.5 sticks", label.Text);

        label.Text = "given";
        Assert.Equal("given", label.Text);
        label.SetNumber(12);
        Assert.Equal("12", label.Text);
        label.Format($"{12}");
        Assert.Equal("12", label.Text);
        label.Format($"");
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void The_same_line_again_changes_nothing_and_a_new_one_is_measured_again()
    {
        var w = new World();
        var ruler = new CountingMeasure();
        // Set before the first Step so that the label's first measuring is counted.
        w.Engine.Gui.TextMeasure = ruler;
        TextLabel label = null!;
        w.Open(e => label = new SceneObject(e, "Label").AddComponent(new TextLabel { Size = new Vector2(200, 40), Color = Color.White }));
        label.SetNumber(5);
        w.Step();
        int version = label.Shown.Version;

        // Both calls write the "5" already shown, so the version stays and the single measure call
        // is still the one from the first step.
        label.SetNumber(5);
        label.Format($"{5}");
        w.Step();
        Assert.Equal(version, label.Shown.Version);
        Assert.Equal(1, ruler.Calls);

        label.SetNumber(6);
        w.Step();
        Assert.Equal(2, ruler.Calls);

        // Drawn from the label's own letters, with no string for the platform to take; a string given later is drawn as given.
        GuiCommand drawn = Assert.Single(w.Engine.UI.Commands);
        Assert.Equal("6", drawn.Shown.ToString());
        Assert.False(drawn.Letters.IsEmpty);

        label.Text = "given";
        w.Step();
        drawn = Assert.Single(w.Engine.UI.Commands);
        Assert.Equal("given", drawn.Shown.ToString());
        Assert.True(drawn.Letters.IsEmpty);
    }

    // Columns: whether the label's room is reserved ahead (else it is shown its longest line once first).
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Changing_numbers_allocate_nothing_once_the_label_has_room_for_its_longest_line(bool reserved)
    {
        var label = new TextLabel();
        if (reserved)
        {
            label.ReserveLetters(80);
        }
        else
        {
            // This line is 59 letters, longer than anything the loop writes, and fits the 80
            // reserved in the other case.
            label.Format($"Your unfinished nest falls apart. Back to the start in {3}...");
        }

        // The counter covers this thread only, so work on other threads does not disturb it. Text
        // is not read inside the loop, because making its string would allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++)
        {
            label.Format($"Your unfinished nest falls apart. Back to the start in {i % 3}...");
            label.SetNumber(i * 7919);
            label.Format($"{i} / {500 - i} {i * 0.25f:0.00}");
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("499 / 1 124.75", label.Text);
    }

    [Fact]
    public void The_state_hash_reads_a_written_line_as_the_same_text_given_as_a_string()
    {
        static string HashOf(Action<TextLabel> write)
        {
            // Each call builds its own world, so the label's text is the only thing that differs
            // between the hashes.
            var w = new World();
            TextLabel label = null!;
            w.Open(e => label = new SceneObject(e, "Label").AddComponent(new TextLabel()));
            write(label);
            return StateHash.Of(w.Engine);
        }

        string given = HashOf(l => l.Text = "12 / 30");
        Assert.Equal(given, HashOf(l => l.Format($"{12} / {30}")));
        // Guards the check above, which would also pass if the hash ignored the text.
        Assert.NotEqual(given, HashOf(l => l.Format($"{13} / {30}")));
    }

    private sealed class CountingMeasure : ITextMeasure
    {
        public int Calls { get; private set; }

        /// <summary>
        /// Any steady size would do for the test, which reads only the count; six letters at size
        /// 10 measure 60 × 10.
        /// </summary>
        public Vector2 Measure(string text, float size)
        {
            Calls++;
            return new Vector2(text.Length * size, size);
        }
    }
}
