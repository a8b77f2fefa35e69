using Slimeherd.ColourCheck;

// Measures how far apart the things a player must tell apart are, as people with each colour vision see them.
//   palette                        the palettes' own colours (every option's palette under its own vision and all others)
//   screens SPOTS [--label NAME]   colours sampled from screenshots at the spots listed in SPOTS
return args.Length > 0 && args[0] == "screens" ? ScreenReport.Run(args[1..]) : PaletteReport.Run();
