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
    [InlineData("{\"haslo\":\"abc\",\"Hasło\":\"abc\",\"stare_haslo\":1}", "{\"haslo\":\"***\",\"Hasło\":\"***\",\"stare_haslo\":\"***\"}")]
    [InlineData("{\"user\":{\"PWD\":\"abc\",\"db_pwd\":[1]}}", "{\"user\":{\"PWD\":\"***\",\"db_pwd\":\"***\"}}")]
    [InlineData("[{\"klucz\":\"abc\"},{\"kluczApi\":\"abc\",\"nazwa\":\"Łódź\"}]", "[{\"klucz\":\"***\"},{\"kluczApi\":\"***\",\"nazwa\":\"Łódź\"}]")]
    [InlineData("haslo=abc", SecretMask.HiddenText)]
    [InlineData("klucz: abc", SecretMask.HiddenText)]
    public void Members_named_like_a_secret_are_masked_and_an_answer_with_none_is_logged_as_it_came(string answer, string logged) =>
        Assert.Equal(logged, SecretMask.ForLog(answer));

    [Theory]
    // a secret member first, or last with its value starting inside the excerpt
    [InlineData(true)]
    [InlineData(false)]
    public void A_long_answer_is_masked_then_cut_short_with_its_whole_length_noted(bool secretFirst)
    {
        string filler = new('ą', 3 * SecretMask.ExcerptLength);
        string answer = secretFirst
            ? $"{{\"haslo\":\"tajne\",\"opis\":\"{filler}\"}}"
            : $"{{\"opis\":\"{filler[..(SecretMask.ExcerptLength - 100)]}\",\"token\":\"tajne-token-{filler}\"}}";

        string logged = SecretMask.Excerpt(answer);

        Assert.DoesNotContain("tajne", logged, StringComparison.Ordinal);
        Assert.StartsWith(secretFirst ? "{\"haslo\":\"***\",\"opis\":\"ąąą" : "{\"opis\":\"ąąą", logged);
        string masked = SecretMask.ForLog(answer);
        Assert.Equal(masked.Length <= SecretMask.ExcerptLength ? masked : $"{masked[..SecretMask.ExcerptLength]}… (cut short: {masked.Length} characters in all)", logged);
    }

    [Fact]
    public void A_cut_never_splits_a_letter_written_as_two_chars()
    {
        string answer = new string('a', SecretMask.ExcerptLength - 1) + "😀" + new string('b', 100);
        Assert.Equal(new string('a', SecretMask.ExcerptLength - 1) + "… (cut short: 2101 characters in all)", SecretMask.Excerpt(answer));
    }
}
