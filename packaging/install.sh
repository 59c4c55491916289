#!/bin/sh
# Installs a published build: the game, a `trenchfire` command, the menu entry, its icons and the description that
# software centres show. For this user by default (under ~/.local); PREFIX=/usr/local, as root, installs it for
# everyone, and DESTDIR stages the files under another root for a package. Every file and folder it makes is listed
# in the game's folder, so that --uninstall removes exactly those.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
id=org.trenchfire.trenchfire

usage() {
    cat <<EOF
Usage: packaging/install.sh [PUBLISH_DIR]   install the build in PUBLISH_DIR
                                            (default: desktop/bin/Release/net10.0/linux-x64/publish)
       packaging/install.sh --uninstall     remove what the install put there

  PREFIX=DIR    install under DIR (default: ~/.local, for this user only)
  DESTDIR=DIR   stage the files under DIR, as a package build does; nothing is refreshed
EOF
}

uninstall=false
from=
for arg in "$@"; do
    case $arg in
        --uninstall) uninstall=true ;;
        -h | --help) usage; exit 0 ;;
        -*) echo "install.sh: unknown option '$arg'" >&2; usage >&2; exit 2 ;;
        *)
            [ -z "$from" ] || { echo "install.sh: one publish folder only, not also '$arg'" >&2; exit 2; }
            from=$arg ;;
    esac
done

if [ -n "${PREFIX:-}" ]; then
    prefix=$PREFIX
    share=$prefix/share
else
    prefix=$HOME/.local
    share=${XDG_DATA_HOME:-$HOME/.local/share}
fi
case $prefix in /*) ;; *) echo "install.sh: PREFIX must be an absolute path, not '$prefix'" >&2; exit 2 ;; esac
root=${DESTDIR:-}
lib=$prefix/lib/trenchfire
bin=$prefix/bin
manifest=$lib/installed-files
icons=$share/icons/hicolor

# The list: lines "tree PATH", "file PATH" and "dir PATH", paths as installed (without DESTDIR), in the order made.
remove_installed() {
    entries=$(cat "$root$manifest")
    printf '%s\n' "$entries" | while read -r kind path; do
        # A damaged list must not reach outside what this install could have made.
        case $path in "$lib" | "$prefix"/* | "$share"/*) ;; *) continue ;; esac
        case $kind in
            tree) [ "$path" = "$lib" ] && rm -rf "$root$path" ;;
            file) rm -f "$root$path" ;;
        esac
    done
    # Then the folders made for them, deepest first, each only if nothing else has come into it.
    printf '%s\n' "$entries" | sed -n 's/^dir //p' | sort -r | while read -r path; do
        case $path in "$prefix" | "$prefix"/* | "$share" | "$share"/*) rmdir "$root$path" 2>/dev/null || true ;; esac
    done
}

refresh_icons() {
    # Only a theme folder that has a cache needs it remade: without one, the desktop reads the folders themselves, and
    # a cache made here would later hide icons that others add.
    [ -z "$root" ] && [ -f "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1 &&
        gtk-update-icon-cache -q -t -f "$icons" || true
}

if $uninstall; then
    [ -z "$from" ] || { echo "install.sh: --uninstall takes no publish folder" >&2; exit 2; }
    [ -f "$root$manifest" ] || { echo "install.sh: Trenchfire is not installed under $root$prefix (no $root$manifest)" >&2; exit 1; }
    remove_installed
    refresh_icons
    echo "Trenchfire is removed from $root$prefix. Your saves and settings are kept."
    exit 0
fi

from=${from:-"$here/../desktop/bin/Release/net10.0/linux-x64/publish"}
[ -x "$from/Trenchfire" ] || {
    echo "install.sh: no published game in $from; first run: dotnet publish desktop -c Release -r linux-x64 --self-contained" >&2
    exit 1
}
from=$(cd "$from" && pwd)

# A second install replaces the first one whole, so the list stays true.
[ -f "$root$manifest" ] && remove_installed
if [ -e "$root$bin/trenchfire" ] || [ -L "$root$bin/trenchfire" ]; then
    echo "install.sh: $root$bin/trenchfire is there already and is not from this install; remove it, or choose another PREFIX" >&2
    exit 1
fi

list=$(mktemp)
trap 'rm -f "$list"' EXIT

# Makes a folder and any missing parents, noting each one made.
folder() {
    [ -d "$root$1" ] && return 0
    folder "$(dirname "$1")"
    mkdir "$root$1"
    echo "dir $1" >>"$list"
}

put() { # SOURCE PATH
    folder "$(dirname "$2")"
    cp "$1" "$root$2"
    chmod 644 "$root$2"
    echo "file $2" >>"$list"
}

folder "$(dirname "$lib")"
mkdir "$root$lib"
echo "tree $lib" >>"$list"
cp -R "$from/." "$root$lib/"

folder "$bin"
ln -s "$lib/Trenchfire" "$root$bin/trenchfire"
echo "file $bin/trenchfire" >>"$list"

# The menu starts the game by its full path: a session started before ~/.local/bin existed does not look there.
desktop=$(mktemp)
sed "s|^Exec=.*|Exec=$lib/Trenchfire|" "$here/trenchfire.desktop" >"$desktop"
put "$desktop" "$share/applications/trenchfire.desktop"
rm -f "$desktop"

for size in 48 64 128; do
    put "$here/icons/trenchfire-$size.png" "$icons/${size}x$size/apps/trenchfire.png"
done
put "$here/trenchfire.png" "$icons/256x256/apps/trenchfire.png"
put "$here/icons/trenchfire.svg" "$icons/scalable/apps/trenchfire.svg"
put "$here/$id.metainfo.xml" "$share/metainfo/$id.metainfo.xml"

cp "$list" "$root$manifest"
chmod 644 "$root$manifest"
refresh_icons

if [ -n "$root" ]; then
    echo "Trenchfire is staged under $root for $prefix."
    exit 0
fi
echo "Trenchfire is installed in $lib."
case ":$PATH:" in *":$bin:"*) on_path=true ;; *) on_path=false ;; esac
if $on_path && [ "$(command -v trenchfire)" = "$bin/trenchfire" ]; then
    echo "Start it from the menu, or type: trenchfire"
elif $on_path; then
    echo "Start it from the menu, or with: $bin/trenchfire"
    echo "(typing trenchfire starts $(command -v trenchfire), which comes first on your PATH)"
else
    echo "Start it from the menu, or with: $bin/trenchfire"
    echo "Typing just trenchfire works once $bin is on your PATH. Debian and Ubuntu add ~/.local/bin"
    echo "when you log in, if the folder existed by then: log out and back in, or in this terminal run"
    echo "  export PATH=\"$bin:\$PATH\""
fi
