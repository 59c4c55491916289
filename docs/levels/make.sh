#!/bin/sh
# Remakes the level pictures of the README: every story level seen whole, a few soldiers of each side on the road.
# Run from the repository's root; needs xvfb-run.
set -e
data=$(mktemp -d)
# A campaign well under way: every kind bought, so that the army bar shows its prices rather than locks.
mkdir -p "$data/saves"
for kind in infantry mine machineGunner sniper grenadier antiTank tank; do
  echo '{"purchased":true,"level":0}' > "$data/saves/$kind.json"
done
dotnet build desktop -v q -nologo
for k in 1 2 3 4 5 6 7 8 9 10; do
  TRENCHFIRE_ADS_CONSENT=0 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project desktop -- \
    --scene $((k + 1)) --overview --stress-units 24 --frames 240 --data-dir "$data" --screenshot "docs/levels/level-$k.png"
done
rm -rf "$data"
