using Gyrex.Platform;

var frames = 0L;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length)
    {
        frames = long.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
    }
}
var engine = new Engine();
var ran = new HeadlessDriver(engine).Run(frames);
Console.WriteLine($"ran {ran} frames");
return 0;
