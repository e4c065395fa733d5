#!/bin/bash
# Draws one contact sheet per stage into docs/levels/ (LOCATION-packN.png), with the built developer tool.
# Usage: tools/level-sheets.sh   (build first: dotnet build src/Kavo.Dev)
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs/levels
mkdir -p "$out"
for location in GrandCanyon PolarNight TropicalForest Desert; do
  for pack in 0 1 2 3 4 5 6 7 8; do
    echo "$location/pack$pack"
  done
done | xargs -P 6 -I{} sh -c 'dotnet src/Kavo.Dev/bin/Debug/net10.0/starlift-dev.dll preview --contact-sheet {} --screenshot '"$out"'/$(echo {} | tr / -).png'
