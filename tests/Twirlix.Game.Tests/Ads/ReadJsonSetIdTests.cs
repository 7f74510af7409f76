/*
 * Checks how ReadJsonSetId picks five ad ids out of a JSON text and sends them to the Canvas
 * object. No download is involved: the tests fill jsonTxt or call SetId directly. The lookup
 * follows Identifier and then CompanyName of the rig's AppInfo, and a text that cannot be read
 * throws before anything is sent.
 */
using Twirlix.Engine.App;
using Twirlix.Game.Ads;

namespace Twirlix.Game.Tests.Ads;

public class ReadJsonSetIdTests
{
    private const string Full = """{"banner":"b","intersititial":"i","reward":"r","full":"f","start":"s"}""";

    /// <summary>
    /// Expected ids are joined with bars. Four bars alone mean that ids are sent but empty, as for
    /// a missing or differently cased key or an array; null means that reading throws, as for a
    /// string, number, true or null in place of an object. A number id becomes its text, and of two
    /// equal keys the last wins.
    /// </summary>
    public static TheoryData<string, string?> Documents => new()
    {
        { "{\"app.id\":{\"Acme\":" + Full + "}}", "b|i|r|f|s" },
        { """{"app.id":{"Acme":{"banner":"b","intersititial":"i","full":"f","start":"s"}}}""", "b|i||f|s" },
        { """{"other.app":{"Acme":{"banner":"b"}},"x":1}""", "||||" },
        { """{"app.id":{"Other":{"banner":"b"}}}""", "||||" },
        { """{"app.id":{"Acme":["b","i"]}}""", "||||" },
        { """{"app.id":[{"Acme":{"banner":"b"}}]}""", "||||" },
        { """[{"app.id":{"Acme":{"banner":"b"}}}]""", "||||" },
        { """{"app.id":{"Acme":{"banner":12345,"intersititial":true,"reward":false,"full":null,"start":{"id":"x"}}}}""", "12345|True|False|null|" },
        { """{"app.id":{"Acme":{"banner":"old"}},"app.id":{"Acme":{"banner":"new"}}}""", "new||||" },
        { """{"App.Id":{"Acme":{"banner":"b"}}}""", "||||" },
        { """{"app.id":"a string"}""", null },
        { """{"app.id":{"Acme":7}}""", null },
        { """{"app.id":null}""", null },
        { """{"app.id":{"Acme":true}}""", null },
        { "", null },
        { "plain text", null },
        { "<html><body>Welcome</body></html>", null },
        { """{"app.id":{"Acme":{"banner":"b""", null },
        { """{"app.id":{}}]""", null },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void The_ids_are_looked_up_under_the_app_and_company_or_nothing_is_sent(string document, string? expected)
    {
        var rig = new ComponentRig(app: new AppInfo { Identifier = "app.id", CompanyName = "Acme" });
        var receiver = rig.Engine.Scene.CreateObject<AdReceiver>("Canvas");
        var reader = ReadJsonSetId.Instance(rig.Engine.Scene);
        reader.jsonTxt = document;

        if (expected is null)
        {
            Assert.ThrowsAny<Exception>(reader.ReadJsonEndSetIdFun);
            Assert.Equal(0, receiver.ReceivedCount);
            return;
        }

        reader.ReadJsonEndSetIdFun();

        Assert.Equal(1, receiver.ReceivedCount);
        var ids = receiver.Received!;
        // Join writes a null id as nothing, so null and empty ids look alike here.
        Assert.Equal(expected, string.Join('|', ids.banner, ids.intersititial, ids.reward, ids.full, ids.start));
    }

    [Fact]
    public void No_canvas_is_an_error_and_a_canvas_without_a_receiver_is_reported_by_the_platform()
    {
        var rig = new ComponentRig();
        var reader = ReadJsonSetId.Instance(rig.Engine.Scene);

        // Must run before the canvas is created; afterwards the same call only logs an error.
        Assert.Throws<InvalidOperationException>(() => reader.SetId("b", "i", "r", "f", "s"));

        rig.Engine.Scene.CreateObject("Canvas");
        reader.SetId("b", "i", "r", "f", "s");

        Assert.Contains(rig.Log.Errors, e => e.Contains("SetId", StringComparison.Ordinal) && e.Contains("Canvas", StringComparison.Ordinal));
    }
}
