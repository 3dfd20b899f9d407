using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

public sealed partial class BackendApi
{
    /// <summary>What only the server remembers of a profile (the started match, the tutorial reward); kept on every upload, never sent.</summary>
    public const string ServerStateMember = "_server";

    /// <summary>A rule's refusal: 400 with the error envelope; the caller saves nothing.</summary>
    private static IResult Refuse(string message) => Wire.Error(StatusCodes.Status400BadRequest, message);

    private static JObject ServerState(JObject profile)
    {
        if (profile[ServerStateMember] is not JObject state)
            profile[ServerStateMember] = state = new JObject();
        return state;
    }

    /// <summary>The profile as the client sees it: without the server's own notes.</summary>
    private static JObject Visible(JObject profile)
    {
        if (profile[ServerStateMember] == null)
            return profile;
        var copy = (JObject)profile.DeepClone();
        copy.Remove(ServerStateMember);
        return copy;
    }

    private static int MoneyAmount(JObject profile, string moneyId) =>
        (int?)ProfileRules.ById(ProfileRules.List(profile, "moneys", "moneys"), moneyId)?["amount"] ?? 0;

    /// <summary>Every money a price lists, summed per money id, in first-listed order.</summary>
    private static List<(string MoneyId, int Amount)> Price(JArray? moneys) =>
        (moneys ?? []).OfType<JObject>()
            .Select(m => (Id: (string?)m["moneyId"] ?? "", Amount: (int?)m["moneyAmount"] ?? 0))
            .GroupBy(m => m.Id, StringComparer.Ordinal)
            .Select(g => (g.Key, g.Sum(m => m.Amount)))
            .ToList();

    /// <summary>The first money of the price the profile cannot pay, or null when it holds all of it.</summary>
    private static string? Shortfall(JObject profile, IEnumerable<(string MoneyId, int Amount)> price) =>
        price.Where(p => p.Amount > 0 && MoneyAmount(profile, p.MoneyId) < p.Amount)
            .Select(p => $"Not enough {p.MoneyId}: {MoneyAmount(profile, p.MoneyId)} of {p.Amount}.")
            .FirstOrDefault();

    private static void TakeMoney(JObject profile, IEnumerable<(string MoneyId, int Amount)> price)
    {
        foreach (var (moneyId, amount) in price)
        {
            if (amount > 0)
                ProfileRules.AddMoney(profile, moneyId, -amount);
        }
    }

    /// <summary>An enumeration field of the content, written as its number or its name.</summary>
    private static int? EnumValue(JToken? token, string[] names) => token switch
    {
        JValue { Type: JTokenType.Integer } number => (int)number,
        JValue { Type: JTokenType.String } name => Array.IndexOf(names, (string)name!) is var index and >= 0 ? index : null,
        _ => null,
    };

    private static bool Same(JToken? token, string value) => string.Equals((string?)token, value, StringComparison.Ordinal);
}
