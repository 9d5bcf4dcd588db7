/*
 * Supplies one saved game as constant text in relaxed JSON, and wraps any such text in an
 * Android-style preferences file. The reader tests compare exact values, key order and record
 * kinds with this text, so a changed value here needs the same change in their expectations. The
 * fuzz tests cut and mutate both forms. Escaping the game text keeps the XML well formed even when
 * that text holds quotes, ampersands or angle brackets.
 */
namespace Vestra.Game.Tests.Legacy;

/// <summary>A made-up saved game of the previous version, in its relaxed JSON, touching every record kind.</summary>
internal static class LegacyFixtures
{
    /// <summary>
    /// Holds no quotation marks, so every key and string, even one with a space such as palm oil or
    /// other countries, reaches the reader bare. The class member stands first, in the middle or
    /// last among the missions, so a reader that looks for it in one fixed place fails on this
    /// text. OLD_UNKNOWN must survive as an item key and state 7 as a plain number, while the
    /// second analytic series and the palm oil boosts are empty lists. Braces must balance across
    /// the joined pieces, as the compiler sees only strings.
    /// </summary>
    public const string RelaxedSave =
        "{day:215,money:15234.75,totalAddons:0,credit:5000,bars:12,totalRollMoney:982345.5,totalRollQuantity:4310,"
        + "ordersSuccess:37,ordersFail:11,orderMaxSize:400,orderMaxNum:5,"
        + "lastMoney:[14000.5,14500,15234.75],"
        + "stocks:{chicago:{products:[wheat,corn],orderComission:0.02,payPerDay:10,accessCost:0,accessOrder:0,"
        + "unlocked:true,strengthMultiplyer:1,adReward:0}},"
        + "products:{wheat:{production:{usa:30,china:25,other countries:45},costs:[5.12,5.2,5.31],trendCost:5.3,"
        + "baseCost:5,trend:-0.25,unlocked:false,boosts:[{bars:3,countryKey:usa,period:5,turn:2}]},"
        + "palm oil:{production:{malaysia:40},costs:[700.5,712.25],trendCost:710,baseCost:700,trend:0.5,unlocked:true,boosts:[]}},"
        + "news:[{newsKey:frost,productKey:wheat,countries:[usa,canada],period:6,turn:2,strength:0.35,byAnalytic:false,"
        + "randomShift:-0.05}],"
        + "orders:[{raise:true,productKey:wheat,quantity:5,period:3,productOpenCost:2,productCurrentCost:5.31,orderOpenCost:10,"
        + "totalPayPerTurn:0.1,lastTotalProfit:16.55,openCommission:10,stockCommission:0.02,profitMultiplier:1,isOption:false,"
        + "optionPeriod:0},"
        + "{raise:false,productKey:palm oil,quantity:1,period:3,productOpenCost:712.25,productCurrentCost:700.5,orderOpenCost:0,"
        + "totalPayPerTurn:0,lastTotalProfit:0,openCommission:0,stockCommission:0,profitMultiplier:1,isOption:true,optionPeriod:5}],"
        + "missions:[{class:ru.ostren.pelvora.logic.objects.mission.MissionOrder,state:1,period:10,day:4,expired:false,raise:true,"
        + "productKey:wheat,productOpenCost:5.12,productCloseCost:0,productQuantity:50,adsWatched:0},"
        + "{state:0,period:7,class:ru.ostren.pelvora.logic.objects.mission.MissionInside,day:1,expired:false,adViews:0,"
        + "type:NEWS_STRENGTH_PLUS,value:2,adsWatched:1},"
        + "{state:2,period:20,day:20,expired:false,investing:1000,moneyBefore:15000,moneyAfter:16200.5,adsWatched:0,"
        + "class:ru.ostren.pelvora.logic.objects.mission.MissionInvesting},"
        + "{adsWatched:0,state:7,daysFromStart:2,expired:false,period:3,offerType:GOLD_BARS,offerAmt:5,cost:2500,"
        + "class:ru.ostren.pelvora.logic.objects.mission.MissionCoinsForMoney}],"
        + "events:[{class:EInfo,day:3,info:hello},{day:5,class:EUProduct,info:corn,isBought:true},{class:ETutorial,day:0,info:start},"
        + "{class:EUStock,day:9,info:london}],"
        + "evolution:{exp:123456,coins:40,coinsTotal:90,showedTutorial:true,"
        + "items:{EXP_PLUS:{value:2},ORDER_PROFIT_SUCCESS_PLUS:{value:1},OLD_UNKNOWN:{value:3}}},"
        + "currentStock:chicago,"
        + "analytic:{series:[[{value:1.5},{value:-2}],[]]},"
        + "promoCounters:{rate:{key:rate,value:1,max:3}}}";

    /// <summary>The same save inside the previous version's preferences file, with the loose best values.</summary>
    public static string PreferencesXml(string gameData) =>
        "<?xml version='1.0' encoding='utf-8' standalone='yes' ?>\n<map>\n"
        + "    <string name=\"GameData\">" + System.Security.SecurityElement.Escape(gameData) + "</string>\n"
        + "    <string name=\"maxProfit\">500.0</string>\n"
        + "    <int name=\"launches\" value=\"42\" />\n"
        + "</map>\n";
}
