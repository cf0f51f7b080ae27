/*
 * Feeds code points one at a time to TypedChars.Add and checks what Text returns, both for content
 * and for allocation.
 */
using Chute.Desktop.Platform;

namespace Chute.Desktop.Tests;

public sealed class TypedCharsTests
{
    /// <summary>
    /// In the last row a lone surrogate (0xD800), a negative value and one past U+10FFFF vanish,
    /// while the x and y around them survive.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "")]
    [InlineData(new[] { (int)'a' }, "a")]
    [InlineData(new[] { (int)'a', ' ', 'D' }, "a D")]
    [InlineData(new[] { 0xE9 }, "é")]
    [InlineData(new[] { 0x1F600 }, "\U0001F600")]
    [InlineData(new[] { (int)'x', 0xD800, -1, 0x110000, 'y' }, "xy")]
    public void A_frames_typing_becomes_its_text_without_what_is_no_character(int[] codePoints, string expected)
    {
        var typed = new TypedChars();
        // A leftover z in the result would show that Clear does not empty the buffer.
        typed.Add('z');
        typed.Clear();
        foreach (int c in codePoints) typed.Add(c);
        Assert.Equal(expected, typed.Text());
    }

    [Fact]
    public void A_frame_with_one_plain_key_typed_allocates_nothing()
    {
        var typed = new TypedChars();
        int Frames(string keys)
        {
            int length = 0;
            foreach (char key in keys)
            {
                typed.Clear();
                typed.Add(key);
                length += typed.Text().Length;
            }
            return length;
        }
        // This warm-up types the same three keys as the measured run, so first-use costs fall
        // outside the count.
        Frames("ad ");
        long before = GC.GetAllocatedBytesForCurrentThread();
        int typedLength = Frames("dd add ");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(7, typedLength);
        Assert.Equal(0, allocated);
    }
}
