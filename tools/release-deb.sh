#!/usr/bin/env bash
# Makes artifacts/twirlix_VERSION_amd64.deb from the linux-x64 release folder (tools/release.sh makes it and then
# calls this): the game in /usr/lib/twirlix, the command /usr/bin/twirlix, the desktop entry and the icon in the
# hicolor theme's sizes, each drawn at its size by the game's own icon code.
#   tools/release-deb.sh STAGE VERSION
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
stage=$1
version=$2
out=$root/artifacts
deb=$(mktemp -d)
trap 'rm -rf "$deb"' EXIT

mkdir -p "$deb/DEBIAN" "$deb/usr/lib/twirlix" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/usr/share/doc/twirlix"
cp -r "$stage/Twirlix" "$stage/assets" "$stage"/*.so "$deb/usr/lib/twirlix/"
# A script rather than a link: the game finds its fonts beside the executable it was started as.
printf '#!/bin/sh\nexec /usr/lib/twirlix/Twirlix "$@"\n' >"$deb/usr/bin/twirlix"
sed 's/^Exec=Twirlix$/Exec=twirlix/' "$root/tools/linux/twirlix.desktop" >"$deb/usr/share/applications/twirlix.desktop"
for size in 16 24 32 48 64 128 256 512; do
  "$stage/Twirlix" --write-icon "$deb/usr/share/icons/hicolor/${size}x${size}/apps/twirlix.png" --icon-size "$size"
done
cp "$stage/assets/fonts/LICENSE-"* "$deb/usr/share/doc/twirlix/"

# What the window library, the sound and the runtime load: X11, OpenGL (Mesa for software drawing), ALSA.
cat >"$deb/DEBIAN/control" <<CONTROL
Package: twirlix
Version: $version
Architecture: amd64
Maintainer: Twirlix <twirlix@localhost>
Section: games
Priority: optional
Installed-Size: $(du -sk "$deb/usr" | cut -f1)
Depends: libc6 (>= 2.31), libgcc-s1, libstdc++6, libx11-6, libx11-xcb1, libxext6, libxcursor1, libxfixes3, libxi6, libxrandr2, libxss1, libgl1, libegl1, libasound2t64 | libasound2
Recommends: libgl1-mesa-dri, libglx-mesa0
Description: casual spinner toy game
 Flick the spinner with the mouse; every half turn counts, and the spins of a
 run pay coins that buy upgrades and new spinners.
CONTROL

find "$deb" -type d -exec chmod 755 {} + -o -type f -exec chmod 644 {} +
chmod 755 "$deb/usr/bin/twirlix" "$deb/usr/lib/twirlix/Twirlix" "$deb/usr/lib/twirlix"/*.so
rm -f "$out"/twirlix_*_amd64.deb
dpkg-deb --root-owner-group -Zxz --build "$deb" "$out/twirlix_${version}_amd64.deb" >/dev/null
echo "release: $out/twirlix_${version}_amd64.deb ($(du -h "$out/twirlix_${version}_amd64.deb" | cut -f1))"
