#!/bin/sh
# Installs a published build for the current user: the game under ~/.local/opt/trenchfire, a `trenchfire` command,
# the menu entry and its icon. Usage: packaging/install.sh [PUBLISH_DIR]
set -eu
here=$(cd "$(dirname "$0")" && pwd)
from=${1:-"$here/../desktop/bin/Release/net10.0/linux-x64/publish"}
[ -x "$from/Trenchfire" ] || { echo "No published game in $from; run: dotnet publish desktop -c Release -r linux-x64 --self-contained" >&2; exit 1; }
data=${XDG_DATA_HOME:-"$HOME/.local/share"}
opt="$HOME/.local/opt/trenchfire"
rm -rf "$opt"
mkdir -p "$opt" "$HOME/.local/bin" "$data/applications" "$data/icons/hicolor/256x256/apps"
cp -R "$from/." "$opt/"
ln -sf "$opt/Trenchfire" "$HOME/.local/bin/trenchfire"
cp "$here/trenchfire.png" "$data/icons/hicolor/256x256/apps/trenchfire.png"
sed "s|^Exec=.*|Exec=$opt/Trenchfire|" "$here/trenchfire.desktop" > "$data/applications/trenchfire.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
echo "Installed in $opt; start it from the menu or with: trenchfire"
