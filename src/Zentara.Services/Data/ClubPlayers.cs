using System.Globalization;

namespace Zentara.Services.Data;

/// <summary>
/// The players' club of each demo room: the cards a player can link from the app. Made from the
/// room's ID alone, so every start (and every copy of the services) knows the same players.
/// Card number: "4", the casino ID in six digits, the player's number in four (11 digits).
/// </summary>
internal static class ClubPlayers
{
    internal static readonly string[] LastNames = ["Diaz", "Lee", "Nguyen", "Patel", "Novak", "Okafor"];

    internal sealed record Member(string CardNumber, string LastName);

    internal static IReadOnlyList<Member> Of(string casinoId)
    {
        if (!long.TryParse(casinoId, NumberStyles.None, CultureInfo.InvariantCulture, out long id) || id > 999_999) return [];
        return LastNames.Select((name, i) => new Member(CardNumber(id, i + 1), name)).ToList();
    }

    internal static string CardNumber(long casinoId, int member) =>
        "4" + casinoId.ToString("000000", CultureInfo.InvariantCulture) + member.ToString("0000", CultureInfo.InvariantCulture);

    /// <summary>Why the room's club refuses the card, or null when the number and the name are one member's.</summary>
    internal static string? Refusal(string casinoId, string cardNumber, string lastName)
    {
        var member = Of(casinoId).FirstOrDefault(m => m.CardNumber == cardNumber);
        if (member is null) return "No player of this room's club has that card number.";
        return string.Equals(member.LastName, lastName.Trim(), StringComparison.OrdinalIgnoreCase)
            ? null : "The last name does not match the name on that card.";
    }
}
