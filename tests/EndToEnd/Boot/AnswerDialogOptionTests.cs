/*
 * Starts the client with one malformed --answer-dialog value per case and checks the exit code and
 * the exact error text.
 */
using Tidepool.EndToEnd.Harness;

namespace Tidepool.EndToEnd.Boot;

/// <summary>The automation option's bad values stop the client before it starts, with the usage exit code.</summary>
public sealed class AnswerDialogOptionTests
{
    /// <summary>
    /// The message quotes only the part at fault: "DOWNLOAD_APK=later" complains about "later",
    /// while an unknown event is named by what stands before the equals sign.
    /// </summary>
    [Theory]
    [InlineData("yes", "--answer-dialog takes confirm, cancel or EVENT=confirm|cancel, not \"yes\"")]
    [InlineData("DOWNLOAD_APK=later", "--answer-dialog takes confirm, cancel or EVENT=confirm|cancel, not \"later\"")]
    [InlineData("NO_SUCH_EVENT=confirm", "--answer-dialog: no dialog event is called \"NO_SUCH_EVENT\"")]
    [InlineData("3=confirm", "--answer-dialog: no dialog event is called \"3\"")]
    public void A_bad_answer_is_refused_with_exit_code_64(string value, string reason)
    {
        using var run = ClientRun.Headless("no-package.apk", Path.GetTempPath(), "--answer-dialog", value);

        Assert.Equal(64, run.WaitForExit());
        Assert.Equal("tidepool: " + reason, run.Errors);
    }
}
