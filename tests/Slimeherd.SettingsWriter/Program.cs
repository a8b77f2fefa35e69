using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Services;
using Slimeherd.Game;

// Usage: Slimeherd.SettingsWriter DATA_FOLDER SEED
// Opens the game's start menu on the settings of DATA_FOLDER and, until killed, buys looks through
// the real shop and refunds them again. Every step keeps gems plus the prices of the owned looks
// at StartingWealth, so a test that kills this process can tell whether a purchase lost anything.
const int StartingWealth = 100_000;
string folder = args[0];
var random = new Random(int.Parse(args[1]));

var log = new GameLog { EchoToConsole = false };
var settings = SettingsStore.Open(folder, log);
if (!settings.HasKey("GEMS")) settings.SetInt("GEMS", StartingWealth);
using var host = new HeadlessHost(settings: settings, log: log);
SlimeherdGame.Register(host.Runtime);
host.LoadScene("Start");
host.Run(2);
var shop = host.Runtime.FindAll<FoodShop>(includeInactive: true).Single();
Console.WriteLine("prices " + string.Join(",", Enumerable.Range(0, 21).Select(shop.PriceOf)));
Console.WriteLine("writing");

for (long step = 0; ; step++)
{
    int look = random.Next(1, 21);
    if (settings.GetInt("MONSTER" + look) == 1 && settings.GetInt("CURRENTMONSTER") != look) Refund(look);
    else shop.Buy(look);
    settings.SetString("PlayerName", new string('N', random.Next(0, 400)) + step);
}

void Refund(int look)
{
    using (settings.Batch())
    {
        settings.SetInt("GEMS", settings.GetInt("GEMS") + shop.PriceOf(look));
        settings.SetInt("MONSTER" + look, 0);
    }
}
