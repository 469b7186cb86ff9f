/*
 * Posts hand-written JSON to a dev server and compares the status, content type and text that come
 * back. xUnit builds a new instance for each test case and awaits InitializeAsync before it and
 * DisposeAsync after it, so the event list a case reads holds nothing from another case. The
 * requests with a body go through Post, which flattens the answer into a tuple so that a case can
 * be checked in one comparison.
 */
using System.Text;
using Slingway.Framework.CrossPromo;

namespace Slingway.DevServer.Tests;

/// <summary>The ad server checks what it is sent as strictly as the connector writes it.</summary>
public sealed class AdServerRequestTests : IAsyncLifetime
{
    /// <summary>
    /// Complete for the banner endpoint, but short of the event keys, so the same text serves as a
    /// good request and as an incomplete event.
    /// </summary>
    private const string Payload = """{"tracking_idfa":"00000000-0000-0000-0000-000000000000","tracking_idfv":null,"app_id":"com.slingway.game"}""";
    private readonly ServerScope scope = new();

    public Task InitializeAsync() => scope.StartAsync();

    public async Task DisposeAsync() => await scope.DisposeAsync();

    private async Task<(int Status, string? Type, string Text)> Post(string path, string body, string type = "application/json")
    {
        // StringContent appends the charset to the type, which is why the text/plain row expects
        // "text/plain; charset=utf-8" in the message.
        using var answer = await scope.Http.PostAsync(path, new StringContent(body, Encoding.UTF8, type));
        return ((int)answer.StatusCode, answer.Content.Headers.ContentType?.ToString(), await answer.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Each row carries one defect, so the message can name only that. An absent tracking_idfv is
    /// refused while an explicit null passes, and the two full events differ from a good one in
    /// event_type or in placement_name alone.
    /// </summary>
    [Theory]
    [InlineData("api/banners", "{\"tracking_idfa\":\"0\",\"app_id\":\"a\"}", "application/json", "dev server: missing keys: \"tracking_idfv\"")]
    [InlineData("api/videos", "{\"tracking_idfa\":\"0\",\"tracking_idfv\":null,\"app_id\":\"\"}", "application/json", "dev server: \"app_id\" is empty")]
    [InlineData("api/videos", "{\"tracking_idfa\":0,\"tracking_idfv\":null,\"app_id\":\"a\"}", "application/json", "dev server: \"tracking_idfa\" must be a string or null")]
    [InlineData("api/banners", "[]", "application/json", "dev server: the body is not a JSON object")]
    [InlineData("api/banners", Payload, "text/plain", "dev server: the body must be sent as application/json, not text/plain; charset=utf-8")]
    [InlineData("api/event", Payload, "application/json", "dev server: missing keys: \"event_type\", \"placement_name\", \"promoted_app_name\", \"promoted_app_id\", \"promoted_app_type\", \"url\", \"asset\"")]
    [InlineData("api/event", """{"tracking_idfa":"0","tracking_idfv":null,"app_id":"a","event_type":"click","placement_name":"banner","promoted_app_name":null,"promoted_app_id":null,"promoted_app_type":null,"url":null,"asset":null}""", "application/json", "dev server: event_type must be \"display\"")]
    [InlineData("api/event", """{"tracking_idfa":"0","tracking_idfv":null,"app_id":"a","event_type":"display","placement_name":"square","promoted_app_name":null,"promoted_app_id":null,"promoted_app_type":null,"url":null,"asset":null}""", "application/json", "dev server: placement_name must be \"banner\" or \"default\"")]
    public async Task ABadRecordIsA400NamingWhatIsWrong(string path, string body, string type, string text)
    {
        // The var pattern matches whatever Post returns; it only names the tuple so that the
        // content type can be left out of the comparison.
        Assert.Equal((400, text), (await Post(path, body, type)) is var r ? (r.Status, r.Text) : default);
        Assert.Empty(scope.Server.AdServer.Events);
    }

    [Fact]
    public async Task AnswersAreJson_AndAPromotedGameIsNeverInItsOwnQueue()
    {
        // Asking as one of the promoted games: the answer echoes that id as its app, and the queue
        // keeps just the other game.
        var (status, type, text) = await Post("api/banners", Payload.Replace("com.slingway.game", "com.slingway.promo.ramprush"));
        Assert.Equal((200, "application/json; charset=utf-8"), (status, type));
        var answer = PelsoJson.Read<BannersResponse>(text)!;
        Assert.Equal(("com.slingway.promo.ramprush", "banner"), (answer.app, answer.type));
        Assert.Equal(["com.slingway.promo.hoopdrop"], answer.queue!.Select(e => e!.app));

        // The path exists for POST, so a GET is answered 405 and not 404.
        using var get = await scope.Http.GetAsync("api/banners");
        Assert.Equal(405, (int)get.StatusCode);
    }
}
