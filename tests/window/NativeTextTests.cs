/*
 * Checks that NativeText hands out pointers to UTF-8 copies of strings, and that its cache stays
 * within the capacity given to it.
 */
using System.Runtime.InteropServices;
using Rockfall.Desktop.Window;
using Xunit;

namespace Rockfall.Tests.Window;

public class NativeTextTests
{
    [Fact]
    public void StringsComeBackAsTerminatedUtf8AndTheSameStringReusesItsCopy()
    {
        using var text = new NativeText(8);
        foreach (var s in new[] { "", "1", "12.5K", "PURCHASED!", "×2 ★ é €" })
            Assert.Equal(s, Marshal.PtrToStringUTF8(text.GetPointer(s)));
        var first = text.GetPointer("12.5K");
        // This is a new string object with equal characters, so the match has to be by content,
        // not by reference.
        Assert.Equal(first, text.GetPointer(new string("12.5K".ToCharArray())));
        Assert.Equal(5, text.Count);
    }

    [Fact]
    public void AFullCacheStartsOverAndKeepsGivingCorrectText()
    {
        using var text = new NativeText(4);
        for (var i = 0; i < 50; i++)
        {
            var s = "hp " + i;
            Assert.Equal(s, Marshal.PtrToStringUTF8(text.GetPointer(s)));
            // The entry just asked for is still held, hence at least 1.
            Assert.InRange(text.Count, 1, 4);
        }
    }
}
