#!/usr/bin/env bash
# Installs the packages that build-debs.sh made in OUTDIR, starts the installed game under a virtual display
# for a screenshot (OUTDIR/installed-game.png) and the installed server as its user, the way its systemd unit
# starts it, checks that the server answers, then removes both packages.
# usage: bash packaging/try-debs.sh OUTDIR        (as root, on a machine where apt-get may install)
set -euo pipefail

out=$(cd "$1" && pwd)
export DEBIAN_FRONTEND=noninteractive
scratch=$(mktemp -d)
# the server's user reaches its credential through this folder, as through systemd's
chmod 0711 "$scratch"
server_pid=""

finish() {
    if [[ -n "$server_pid" ]]; then
        kill "$server_pid" 2>/dev/null || true
        wait "$server_pid" 2>/dev/null || true
    fi
    apt-get remove -y powderrun powderrun-server >/dev/null || true
    rm -rf "$scratch"
}
trap finish EXIT

debs=("$out"/powderrun_*_amd64.deb "$out"/powderrun-server_*_amd64.deb)
# a machine whose package lists were never fetched cannot resolve the packages' dependencies
apt-get install -y --no-install-recommends "${debs[@]}" || { apt-get update && apt-get install -y --no-install-recommends "${debs[@]}"; }

# the game, as a player starts it
mkdir -p "$scratch/game"
xvfb-run -a -s "-screen 0 1280x2000x24" powderrun --data-dir "$scratch/game" --screen "Title Screen" \
    --quit-after 5 --screenshot "$out/installed-game.png"
test -s "$out/installed-game.png"
echo "packages: the installed game drew its title ($out/installed-game.png)"

# the server, as its unit starts it: its user, its folder, its environment and its credential (%d)
unit=/lib/systemd/system/powderrun-server.service
user=$(sed -n 's/^User=//p' "$unit")
folder=$(sed -n 's/^WorkingDirectory=//p' "$unit")
program=$(sed -n 's/^ExecStart=//p' "$unit")
credentials="$scratch/credentials"
install -d -m 0500 -o "$user" "$credentials"
install -m 0400 -o "$user" /etc/powderrun-server/operator.key "$credentials/operator-key"
mapfile -t environment < <(sed -n 's/^Environment=//p' "$unit" | sed "s|%d|$credentials|g")
# the unit's own address, unless something on this machine already listens there
port=5080
while (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; do
    port=$((port + 1))
done
cd "$folder"
runuser -u "$user" -- env "${environment[@]}" ASPNETCORE_URLS="http://127.0.0.1:$port" $program &
server_pid=$!
answer=""
for _ in $(seq 60); do
    answer=$(curl -fsS "http://127.0.0.1:$port/healthz" 2>/dev/null || true)
    [[ "$answer" == ok ]] && break
    sleep 1
done
cd - >/dev/null
if [[ "$answer" != ok ]]; then
    echo "packages: the installed server did not answer /healthz on port $port" >&2
    exit 1
fi
[[ $(stat -c '%U %a' "$folder") == "$user 700" ]] || { echo "packages: $folder is not $user's alone" >&2; exit 1; }
echo "packages: the installed server answered as $user on port $port, its data in $folder"
