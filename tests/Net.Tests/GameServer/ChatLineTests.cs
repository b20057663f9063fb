using Tidepool.GameServer.Serving;

namespace Tidepool.Net.Tests.GameServer;

/// <summary>What the server passes on of a player's chat line.</summary>
public sealed class ChatLineTests
{
    [Theory]
    [InlineData("  hello  ", "hello")]
    [InlineData("two\nlines\u0007 and a bell", "twolines and a bell")]
    [InlineData("\t\r\n", "")]
    // A letter with its combining mark is one character, kept whole.
    [InlineData("cafe\u0301", "cafe\u0301")]
    public void A_line_is_trimmed_and_loses_its_control_characters(string said, string passed)
    {
        Assert.Equal(passed, ChatLine.Clean(said));
    }

    [Fact]
    public void A_long_line_is_cut_at_the_limit_without_splitting_a_character()
    {
        var said = new string('a', ChatLine.MaxLength - 1) + "\U0001F41A" + "tail";

        var passed = ChatLine.Clean(said);

        Assert.Equal(new string('a', ChatLine.MaxLength - 1) + "\U0001F41A", passed);
    }
}
