// Test classes run side by side, each on an engine of its own. Every real window and every sound probe runs in a
// child process of its own (WindowProcess, WaveProbe), with its own offscreen surface or virtual display and its
// own wave-file output, so those run side by side too; only the SVG parser is shared (SvgParserCollection).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
