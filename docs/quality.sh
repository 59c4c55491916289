#!/bin/sh
# Remakes the quality pictures of the README and bench/README.md: the first story level's battle at the same moment
# (seed 7, forty units fighting, 300 frames of a sixtieth of a second), drawn at Low (level 1) and at the top level (5).
# Pass other levels to take those too, as docs/quality-N.png. Run from the repository's root; needs xvfb-run.
set -e
dotnet build desktop -c Release -v q -nologo
levels=${*:-1 5}
for level in $levels; do
  case $level in 1) name=low ;; 5) name=top ;; *) name=$level ;; esac
  data=$(mktemp -d)
  echo "{\"ints\":{\"engine.qualityLevel\":$level},\"floats\":{}}" > "$data/settings.json"
  TRENCHFIRE_ADS_CONSENT=0 TRENCHFIRE_ADS_FILL=0 xvfb-run -a -s "-screen 0 1280x720x24" dotnet desktop/bin/Release/net10.0/Trenchfire.dll \
    --scene 2 --windowed 1280x720 --seed 7 --stress-units 40 --frames 300 --data-dir "$data" \
    --screenshot "docs/quality-$name.png"
  rm -rf "$data"
done
