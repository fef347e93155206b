using Wreckyard.Engine.Storage;

// Usage: Wreckyard.PrefsWriter <data folder>
// Opens the folder's store, writes a fixed set of typed values, prints "READY", then keeps counting:
// each number is printed only after SetInt("counter", n) has returned. The parent kills this process
// at some point and checks that every printed value survived.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Wreckyard.PrefsWriter <data folder>");
    return 2;
}

PlayerPrefs.Open(args[0]);
PlayerPrefs.SetInt("Coins", 5500);
PlayerPrefs.SetInt("Negative", int.MinValue);
PlayerPrefs.SetFloat("TotalAirTime", 12.75f);
PlayerPrefs.SetString("Greeting", "héllo, wörld");
PlayerPrefs.SetInt("Deleted", 1);
PlayerPrefs.DeleteKey("Deleted");
Console.Out.WriteLine("READY");
Console.Out.Flush();

for (int n = 1; ; n++)
{
    PlayerPrefs.SetInt("counter", n);
    PlayerPrefs.SetString("counterText", n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    Console.Out.WriteLine(n);
    Console.Out.Flush();
    if (n % 1000 == 0) Thread.Sleep(1); // don't outrun the parent by millions
}
