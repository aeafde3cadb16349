// Cuts a PNG into the two stored pieces of an embedded picture, or paints the game's own pictures; see EmbedTool.
return DiceTable.Tools.EmbedTool.Run(args, Console.Out, Console.Error);
