#!/usr/bin/env bash
# Builds the Debian packages of the game and of its server into OUTDIR:
#   powderrun_VERSION_amd64.deb         the game, self-contained, started by /usr/bin/powderrun
#   powderrun-server_VERSION_amd64.deb  the server, its system user and its systemd unit
# usage: bash packaging/build-debs.sh OUTDIR
set -euo pipefail

if (($# != 1)); then
    echo "usage: bash packaging/build-debs.sh OUTDIR" >&2
    exit 2
fi
root=$(cd "$(dirname "$0")/.." && pwd)
mkdir -p "$1"
out=$(cd "$1" && pwd)
version=${POWDERRUN_VERSION:-1.0.0}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# What a self-contained .NET program needs of the system besides the C library, and what the window layer
# loads at run time (the game checks for the same list before it opens its window).
runtime_depends="libc6, libgcc-s1, libstdc++6, libicu72 | libicu74 | libicu76, libssl3 | libssl3t64, zlib1g"
window_depends="libx11-6, libxrandr2, libxinerama1, libxcursor1, libxi6, libgl1, libegl1, libglx-mesa0, libgl1-mesa-dri"

publish() { # project, folder
    dotnet publish "$root/src/$1" -c Release -r linux-x64 --self-contained -p:DebugType=none -o "$2" --nologo -v quiet
}

control() { # folder, package, depends, description...
    local folder=$1 package=$2 depends=$3
    shift 3
    mkdir -p "$folder/DEBIAN"
    cat >"$folder/DEBIAN/control" <<EOF
Package: $package
Version: $version
Architecture: amd64
Maintainer: PowderRun developers <powderrun@localhost>
Installed-Size: $(du -sk --exclude=DEBIAN "$folder" | cut -f1)
Depends: $depends
Section: games
Priority: optional
Description: $1
EOF
    shift
    local line
    for line in "$@"; do
        echo " $line" >>"$folder/DEBIAN/control"
    done
}

build() { # folder
    find "$1" -type d -exec chmod 0755 {} +
    # the server's settings (a database password among them) are root's alone
    if [[ -d "$1/etc/powderrun-server" ]]; then
        chmod 0700 "$1/etc/powderrun-server"
    fi
    dpkg-deb --root-owner-group -Zxz --build "$1" "$out" >/dev/null
}

# The game: the program in /usr/lib/powderrun, its command, a desktop entry and an icon. The saved game,
# the settings and the log go to each player's $XDG_DATA_HOME/powderrun, as when it runs from the source.
game="$work/powderrun"
publish PowderRun.Desktop "$game/usr/lib/powderrun"
install -d "$game/usr/bin" "$game/usr/share/applications" "$game/usr/share/icons/hicolor/scalable/apps"
cat >"$game/usr/bin/powderrun" <<'EOF'
#!/bin/sh
exec /usr/lib/powderrun/PowderRun.Desktop "$@"
EOF
chmod 0755 "$game/usr/bin/powderrun"
install -m 0644 "$root/src/PowderRun/content/art/app_icon.svg" "$game/usr/share/icons/hicolor/scalable/apps/powderrun.svg"
cat >"$game/usr/share/applications/powderrun.desktop" <<'EOF'
[Desktop Entry]
Type=Application
Name=PowderRun
Comment=A downhill slalom: steer through the gates and race the clock
Exec=powderrun
Icon=powderrun
Terminal=false
Categories=Game;SportsGame;
EOF
control "$game" powderrun "$runtime_depends, $window_depends" \
    "downhill slalom game" \
    "Pick one of 250 slopes, steer a skier through gates, trees and moguls," \
    "and race the clock for a trophy; friends compare their times through a game server."
build "$game"

# The server: the program in /usr/lib/powderrun-server, run by systemd as the system user powderrun with
# its data in /var/lib/powderrun-server (0700) and its settings in /etc/powderrun-server.
server="$work/powderrun-server"
publish PowderRun.Server "$server/usr/lib/powderrun-server"
install -D -m 0644 "$root/packaging/powderrun-server.service" "$server/lib/systemd/system/powderrun-server.service"
install -D -m 0644 "$root/packaging/server-environment" "$server/etc/powderrun-server/environment"
for doc in "$root"/docs/server*.md; do
    install -D -m 0644 "$doc" "$server/usr/share/doc/powderrun-server/$(basename "$doc")"
done
control "$server" powderrun-server "adduser, $runtime_depends" \
    "game server and friends network of PowderRun" \
    "Keeps players' times, rankings and gifts, and hosts the friends network the game signs in to."
echo /etc/powderrun-server/environment >"$server/DEBIAN/conffiles"
install -m 0755 "$root/packaging/server-postinst" "$server/DEBIAN/postinst"
install -m 0755 "$root/packaging/server-prerm" "$server/DEBIAN/prerm"
install -m 0755 "$root/packaging/server-postrm" "$server/DEBIAN/postrm"
chmod 0600 "$server/etc/powderrun-server/environment"
build "$server"

ls -l "$out"/powderrun_"$version"_amd64.deb "$out"/powderrun-server_"$version"_amd64.deb
