#!/bin/sh
# Checks what install.sh installs: the menu entry and the description pass their validators, a staged install puts
# every file where a system looks for it, and uninstalling it leaves nothing. A stand-in build keeps it quick; the
# script copies a build without looking inside it. Needs desktop-file-utils and appstream.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
id=org.trenchfire.trenchfire
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
fail() { echo "packaging check: $*" >&2; exit 1; }

desktop-file-validate "$here/trenchfire.desktop"
appstreamcli validate --no-net --strict --pedantic "$here/$id.metainfo.xml"

build=$work/publish
mkdir -p "$build/content"
printf '#!/bin/sh\necho stand-in\n' >"$build/Trenchfire"
chmod 755 "$build/Trenchfire"
echo '{}' >"$build/content/levels.json"

# A system-wide install staged for a package.
stage=$work/root
mkdir "$stage"
DESTDIR=$stage PREFIX=/usr "$here/install.sh" "$build" >/dev/null
for f in lib/trenchfire/Trenchfire lib/trenchfire/content/levels.json share/applications/trenchfire.desktop \
    share/icons/hicolor/48x48/apps/trenchfire.png share/icons/hicolor/64x64/apps/trenchfire.png \
    share/icons/hicolor/128x128/apps/trenchfire.png share/icons/hicolor/256x256/apps/trenchfire.png \
    share/icons/hicolor/scalable/apps/trenchfire.svg share/metainfo/$id.metainfo.xml; do
    [ -f "$stage/usr/$f" ] || fail "no $f in the staged install"
done
[ "$(readlink "$stage/usr/bin/trenchfire")" = /usr/lib/trenchfire/Trenchfire ] || fail "bin/trenchfire does not point at /usr/lib/trenchfire/Trenchfire"
grep -qx 'Exec=/usr/lib/trenchfire/Trenchfire' "$stage/usr/share/applications/trenchfire.desktop" || fail "the installed menu entry does not start /usr/lib/trenchfire/Trenchfire"
desktop-file-validate "$stage/usr/share/applications/trenchfire.desktop"
appstreamcli validate-tree --no-net --strict "$stage"
DESTDIR=$stage PREFIX=/usr "$here/install.sh" --uninstall >/dev/null
left=$(cd "$stage" && find . -mindepth 1)
[ -z "$left" ] || fail "uninstalling left: $left"

# This user's install, twice over, in a home whose ~/.local/bin is not on the PATH yet; then its uninstall.
home=$work/home
mkdir "$home"
HOME=$home XDG_DATA_HOME='' PATH=/usr/bin:/bin "$here/install.sh" "$build" >/dev/null
said=$(HOME=$home XDG_DATA_HOME='' PATH=/usr/bin:/bin "$here/install.sh" "$build")
echo "$said" | grep -q "export PATH=\"$home/.local/bin:\$PATH\"" || fail "no word on the PATH when ~/.local/bin is not on it: $said"
said=$(HOME=$home XDG_DATA_HOME='' PATH="$home/.local/bin:/usr/bin:/bin" "$here/install.sh" "$build")
echo "$said" | grep -q "type: trenchfire" || fail "with ~/.local/bin on the PATH it should say to type trenchfire: $said"
HOME=$home XDG_DATA_HOME='' PATH=/usr/bin:/bin "$here/install.sh" --uninstall >/dev/null
left=$(cd "$home" && find . -mindepth 1)
[ -z "$left" ] || fail "uninstalling for this user left: $left"
if HOME=$home XDG_DATA_HOME='' "$here/install.sh" --uninstall 2>/dev/null; then fail "a second uninstall should say there is nothing installed"; fi
echo "packaging check: the menu entry and description validate; install and uninstall leave nothing behind"
