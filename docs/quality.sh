#!/bin/sh
# Remakes the quality pictures of bench/README.md: one sandbox battle at the same moment, drawn at the default
# level and at the highest, close (the battle's own camera) and at range (the whole field).
# Run from the repository's root; needs xvfb-run.
set -e
dotnet build desktop -c Release -v q -nologo
for level in 3 5; do
  name=$([ $level = 3 ] && echo default || echo highest)
  for view in near range; do
    data=$(mktemp -d)
    mkdir -p "$data/saves"
    for kind in infantry mine machineGunner sniper grenadier antiTank tank; do
      echo '{"purchased":true,"level":0}' > "$data/saves/$kind.json"
    done
    echo "{\"ints\":{\"engine.qualityLevel\":$level},\"floats\":{}}" > "$data/settings.json"
    extra=$([ $view = range ] && echo --overview || true)
    TRENCHFIRE_ADS_CONSENT=0 xvfb-run -a -s "-screen 0 1280x720x24" dotnet desktop/bin/Release/net10.0/Trenchfire.dll \
      --scene Sandbox --windowed 1280x720 --seed 7 --stress-units 300 $extra --frames 300 --data-dir "$data" \
      --screenshot "docs/quality-$name-$view.png"
    rm -rf "$data"
  done
done
