namespace BuildingActs.Tests.Service;

public sealed class SecretMaskTests
{
    [Theory]
    // answer | as logged
    [InlineData("{\"id\" : 5,  \"name\" : \"Łucja\"}", "{\"id\" : 5,  \"name\" : \"Łucja\"}")]
    [InlineData("{\"id\":5,\"Token\":\"abc\",\"name\":\"Łucja\"}", "{\"id\":5,\"Token\":\"***\",\"name\":\"Łucja\"}")]
    [InlineData("[{\"user\":{\"new_password\":{\"v\":1}}},{\"clientSecret\":null}]", "[{\"user\":{\"new_password\":\"***\"}},{\"clientSecret\":\"***\"}]")]
    [InlineData("{\"note\":\"token\"}", "{\"note\":\"token\"}")]
    [InlineData("<html>Brak dostępu</html>", "<html>Brak dostępu</html>")]
    [InlineData("", "")]
    [InlineData("password=abc&x=1", SecretMask.HiddenText)]
    [InlineData("{\"token\":\"abc", SecretMask.HiddenText)]
    public void Members_named_like_a_secret_are_masked_and_an_answer_with_none_is_logged_as_it_came(string answer, string logged) =>
        Assert.Equal(logged, SecretMask.ForLog(answer));
}
