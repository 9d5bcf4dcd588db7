using System.Globalization;

namespace Vestra.Game.Progress;

/// <summary>
/// The people of the rich-people leaderboard: invented names, companies and titles, from the largest
/// fortune down to nothing. Descriptions are localization keys ("richmanDescNN" in finance.json); avatars
/// are sprite names under "avatars/". The list is kept from the largest fortune down; <see cref="PlayerRank"/>
/// places the player among them.
/// </summary>
public static class RichList
{
    /// <summary>
    /// The player's rank among <paramref name="people"/> with own funds of <paramref name="funds"/>: one more
    /// than the people with at least as much (among equal fortunes the player comes last).
    /// </summary>
    public static int PlayerRank(IEnumerable<RichPerson> people, double funds) => 1 + people.Count(p => p.capital >= funds);

    public static IReadOnlyList<RichPerson> Create() => new RichPerson[]
    {
        new("Aldric Venholm", "boy", "usa", "richmanDesc01", "219000000000"),
        new("Marguerite Casselle", "girl", "france", "richmanDesc02", "205000000000"),
        new("Tobias Rennard", "boy", "usa", "richmanDesc03", "188000000000"),
        new("Kenji Morikawa", "boy3", "japan", "richmanDesc04", "164000000000"),
        new("Aino Lehtovaara", "girl", "finland", "richmanDesc05", "151000000000"),
        new("Rafael Quintero", "boy4", "mexico", "richmanDesc06", "138000000000"),
        new("Wen Jiahao", "boy3", "china", "richmanDesc07", "126000000000"),
        new("Arjun Malhotra", "boy4", "india", "richmanDesc08", "117000000000"),
        new("Carlos Ibarrondo", "boy2", "spain", "richmanDesc09", "109000000000"),
        new("Helena Voss", "girl2", "germany", "richmanDesc10", "98000000000"),
        new("Elliot Pembrook", "boy", "usa", "richmanDesc11", "92000000000"),
        new("Nadia Karimova", "girl", "russia", "richmanDesc12", "84000000000"),
        new("Grant Whitaker", "boy", "canada", "richmanDesc13", "77000000000"),
        new("Park Min-jun", "boy3", "south korea", "richmanDesc14", "71000000000"),
        new("Lucía Ferreyra", "girl2", "argentina", "richmanDesc15", "65000000000"),
        new("Chidi Okonkwo", "boy5", "nigeria", "richmanDesc16", "58000000000"),
        new("Faisal Al-Nouri", "boy4", "saudi arabia", "richmanDesc17", "53000000000"),
        new("Beatrix Hollis", "girl", "great britain", "richmanDesc18", "48000000000"),
        new("Duarte Figueira", "boy2", "portugal", "richmanDesc19", "44000000000"),
        new("Anneliese Gruber", "girl", "switzerland", "richmanDesc20", "40000000000"),
        new("Somchai Wattana", "boy3", "thailand", "richmanDesc21", "37000000000"),
        new("Pedro Alencar", "boy4", "brazil", "richmanDesc22", "34000000000"),
        new("Li Meiling", "girl3", "china", "richmanDesc23", "31000000000"),
        new("Ciarán Doyle", "boy", "ireland", "richmanDesc24", "28000000000"),
        new("Yusuf Demirel", "boy2", "turkey", "richmanDesc25", "25000000000"),
        new("Priya Raghavan", "girl4", "india", "richmanDesc26", "23000000000"),
        new("Dmytro Volkhov", "boy", "ukraine", "richmanDesc27", "21000000000"),
        new("Hana Watanabe", "girl3", "japan", "richmanDesc28", "19000000000"),
        new("Siddiq Karim", "boy4", "pakistan", "richmanDesc29", "17000000000"),
        new("Amara Mensah", "girl5", "ghana", "richmanDesc30", "15000000000"),
        new("Nguyen Van Long", "boy3", "vietnam", "richmanDesc31", "13000000000"),
        new("Farah Hosseini", "girl4", "iran", "richmanDesc32", "11000000000"),
        new("Aziz Rahman", "boy4", "malaysia", "richmanDesc33", "9500000000"),
        new("Isabel Cárdenas", "girl2", "colombia", "richmanDesc34", "8200000000"),
        new("Tomás Huamán", "boy4", "peru", "richmanDesc35", "7000000000"),
        new("Valentina Rojas", "girl2", "chile", "richmanDesc36", "6100000000"),
        new("Jack Ellery", "boy", "australia", "richmanDesc37", "5300000000"),
        new("Thandiwe Nkosi", "girl5", "south africa", "richmanDesc38", "4600000000"),
        new("Sardor Yusupov", "boy2", "uzbekistan", "richmanDesc39", "3900000000"),
        new("Khalid Al-Mansoori", "boy4", "qatar", "richmanDesc40", "3200000000"),
        new("Maria Reyes", "girl3", "phillippines", "richmanDesc41", "2700000000"),
        new("Emmanuel Fotso", "boy5", "cameroon", "richmanDesc42", "2200000000"),
        new("Camille Roussel", "girl", "france", "richmanDesc43", "1800000000"),
        new("Bradley Ashcombe", "boy", "usa", "richmanDesc44", "1400000000"),
        new("Olga Sokolova", "girl", "russia", "richmanDesc45", "900000000"),
        new("Diego Montenegro", "boy2", "argentina", "richmanDesc46", "750000000"),
        new("Ayesha Siddiqui", "girl4", "india", "richmanDesc47", "600000000"),
        new("Oscar Whitfield", "boy", "great britain", "richmanDesc48", "480000000"),
        new("Tatiana Ferraz", "girl2", "brazil", "richmanDesc49", "370000000"),
        new("Chen Haoran", "boy3", "china", "richmanDesc50", "280000000"),
        new("Sebastian Kohl", "boy", "germany", "richmanDesc51", "210000000"),
        new("Yuki Aoyama", "girl3", "japan", "richmanDesc52", "150000000"),
        new("Marcus Adeyemi", "boy5", "nigeria", "richmanDesc53", "110000000"),
        new("Elena Valcárcel", "girl2", "spain", "richmanDesc54", "80000000"),
        new("Dylan Morrow", "boy", "canada", "richmanDesc55", "55000000"),
        new("Sanna Virtanen", "girl", "finland", "richmanDesc56", "32000000"),
        new("Kwame Asante", "boy5", "ghana", "richmanDesc57", "18000000"),
        new("Lucas Ferreira", "boy2", "portugal", "richmanDesc58", "9000000"),
        new("Elif Kaya", "girl4", "turkey", "richmanDesc59", "4500000"),
        new("Declan Furlong", "boy", "ireland", "richmanDesc60", "2100000"),
        new("Zanele Dube", "girl5", "zimbabwe", "richmanDesc61", "950000"),
        new("Tran Thi Mai", "girl3", "vietnam", "richmanDesc62", "420000"),
        new("Ivan Petrenko", "boy", "ukraine", "richmanDesc63", "180000"),
        new("Rosa Gutiérrez", "girl2", "mexico", "richmanDesc64", "75000"),
        new("Mateo Vargas", "boy4", "colombia", "richmanDesc65", "32000"),
        new("Siti Aminah", "girl4", "indonesia", "richmanDesc66", "9000"),
        new("Ahmed Qureshi", "boy4", "pakistan", "richmanDesc67", "2500"),
        new("Budi Santoso", "boy3", "indonesia", "richmanDesc68", "600"),
        new("Joe Wanderley", "boy2", "brazil", "richmanDesc69", "0"),
    };
}

/// <summary>One person of the rich-people leaderboard.</summary>
public sealed class RichPerson
{
    /// <summary>The display name.</summary>
    public string name;
    /// <summary>The avatar's sprite name under "avatars/" ("boy", "girl3"); empty for none.</summary>
    public string avatar;
    /// <summary>A country key of the game; empty for none.</summary>
    public string countryKey;
    /// <summary>Localization key of the company, title or profession; empty for none.</summary>
    public string description;
    /// <summary>The fortune in dollars.</summary>
    public double capital;

    /// <param name="capital">The fortune as text, in dollars ("219000000000").</param>
    /// <exception cref="FormatException">The capital is not a number.</exception>
    public RichPerson(string name, string avatar, string countryKey, string description, string capital)
    {
        this.name = name;
        this.avatar = avatar;
        this.countryKey = countryKey;
        this.description = description;
        if (!double.TryParse(capital, NumberStyles.Float, CultureInfo.InvariantCulture, out this.capital) || !double.IsFinite(this.capital))
            throw new FormatException($"The capital of {name} is not a number: \"{capital}\".");
    }
}
