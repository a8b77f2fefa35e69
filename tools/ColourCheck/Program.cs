using Slimeherd.ColourCheck;

// Measures how far apart the things a player must tell apart are, as people with each colour vision see them.
//   palette                        the palettes' own colours (every option's palette under its own vision and all others)
//   screens --spots FILE --before PNG [--after-spots FILE] --after STANDARD PROTANOPIA DEUTERANOPIA TRITANOPIA
//                                  colours sampled from screenshots at the spots listed in FILE
//   probe SPOTS PNG...             the colour at each spot, to check the spots
return args.FirstOrDefault() switch
{
    "screens" => ScreenReport.Run(args[1..]),
    "probe" => ScreenReport.Probe(args[1..]),
    _ => PaletteReport.Run(),
};
