#!/usr/bin/env bash
# Makes artifacts/Twirlix-VERSION-win-x64-setup.exe from the win-x64 release folder with Debian's makensis
# (tools/release.sh calls it when makensis is installed: apt-get install nsis). See tools/windows/twirlix.nsi.
#   tools/release-nsis.sh STAGE VERSION
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
stage=$1
version=$2
setup=$root/artifacts/Twirlix-$version-win-x64-setup.exe
command -v makensis >/dev/null || { echo "release: no makensis (apt-get install nsis): no Windows installer" >&2; exit 1; }
# makensis reads Windows-style paths as given; forward slashes work on Linux.
makensis -V2 -DVERSION="${version%%-*}" -DSTAGE="$stage" -DOUTFILE="$setup" "$root/tools/windows/twirlix.nsi"
(cd "$root/artifacts" && sha256sum "$(basename "$setup")" >"$(basename "$setup").sha256")
echo "release: $setup ($(du -h "$setup" | cut -f1))"
